using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Desktop.Art;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Batches textured triangles in reference coordinates: stretched, nine-sliced and partially filled pictures
/// and the font's glyph quads, in draw order, under one scale-to-window transform and an optional scissor.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 6 * 4096;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _scissorOff = new() { CullMode = CullMode.None };
    // The frame is recorded first and submitted after: an unchanged frame need not reach the GPU at all.
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private VertexPositionColorTexture[] _previous = new VertexPositionColorTexture[MaxVertices];
    private readonly List<Segment> _segments = [];
    private readonly List<Segment> _previousSegments = [];
    private int _count;
    private int _previousCount = -1;
    private int _segmentStart;
    private Texture2D? _texture;
    private Matrix _view;
    private Matrix _previousView;
    private Rectangle? _scissor;

    private readonly record struct Segment(Texture2D Texture, Rectangle? Scissor, int Start, int Count);

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls of the last submitted frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether the frame recorded since <see cref="Begin"/> differs from the one before it (set by <see cref="End"/>).</summary>
    public bool Changed { get; private set; } = true;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    /// <summary>Starts recording a frame; <paramref name="view"/> maps reference coordinates to back-buffer pixels.</summary>
    public void Begin(Matrix view)
    {
        (_vertices, _previous) = (_previous, _vertices);
        _previousSegments.Clear();
        _previousSegments.AddRange(_segments);
        _previousCount = _previousCount < 0 && _count == 0 ? -1 : _count;
        _previousView = _view;
        _segments.Clear();
        _count = 0;
        _segmentStart = 0;
        _texture = null;
        _view = view;
        _scissor = null;
    }

    /// <summary>Ends recording and compares the frame with the one before it (<see cref="Changed"/>).</summary>
    public void End()
    {
        CloseSegment();
        Changed = _previousCount != _count || _view != _previousView || !_segments.SequenceEqual(_previousSegments)
            || !_vertices.AsSpan(0, _count).SequenceEqual(_previous.AsSpan(0, _count));
    }

    /// <summary>Draws the recorded frame.</summary>
    public void Submit()
    {
        DrawCalls = 0;
        foreach (var segment in _segments) Flush(segment);
    }

    /// <summary>Clips what follows to a rectangle in back-buffer pixels (null: no clip).</summary>
    public void SetScissor(Rectangle? pixels)
    {
        if (pixels == _scissor) return;
        CloseSegment();
        _scissor = pixels;
    }

    public Rectangle? Scissor => _scissor;

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Reserve(texture, 6);
        _vertices[_count++] = topLeft;
        _vertices[_count++] = topRight;
        _vertices[_count++] = bottomLeft;
        _vertices[_count++] = topRight;
        _vertices[_count++] = bottomRight;
        _vertices[_count++] = bottomLeft;
    }

    /// <summary>A picture stretched over the local rectangle (x, y, w, h) placed by <paramref name="world"/>.</summary>
    public void Draw(Picture picture, in Matrix3x2 world, float x, float y, float w, float h, Color colour) =>
        DrawPart(picture.Texture, world, x, y, w, h, UvOf(picture, 0, 0, picture.Width, picture.Height), colour);

    /// <summary>A nine-slice picture: corners keep their size (scaled by <paramref name="borderScale"/>), edges and centre stretch.</summary>
    public void DrawSliced(Picture picture, in Matrix3x2 world, float x, float y, float w, float h, Color colour, float borderScale = 1f)
    {
        int b = picture.Border;
        if (b <= 0) { Draw(picture, world, x, y, w, h, colour); return; }
        float bs = MathF.Min(b * borderScale, MathF.Min(w, h) / 2);
        float[] xs = [x, x + bs, x + w - bs, x + w], ys = [y, y + bs, y + h - bs, y + h];
        float[] us = [0, b, picture.Width - b, picture.Width], vs = [0, b, picture.Height - b, picture.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float pw = xs[col + 1] - xs[col], ph = ys[row + 1] - ys[row];
                if (pw <= 0 || ph <= 0) continue;
                DrawPart(picture.Texture, world, xs[col], ys[row], pw, ph,
                    UvOf(picture, us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]), colour);
            }
        }
    }

    /// <summary>The part of the picture left of <paramref name="amount"/> (0..1) of its width.</summary>
    public void DrawHorizontalFill(Picture picture, in Matrix3x2 world, float x, float y, float w, float h, Color colour, float amount, bool fromRight = false)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        float fw = w * amount, pw = picture.Width * amount;
        float fx = fromRight ? x + w - fw : x, px = fromRight ? picture.Width - pw : 0;
        DrawPart(picture.Texture, world, fx, y, fw, h, UvOf(picture, px, 0, pw, picture.Height), colour);
    }

    /// <summary>The part of the picture above <paramref name="amount"/> (0..1) of its height, or below when from the bottom.</summary>
    public void DrawVerticalFill(Picture picture, in Matrix3x2 world, float x, float y, float w, float h, Color colour, float amount, bool fromBottom = false)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        float fh = h * amount, ph = picture.Height * amount;
        float fy = fromBottom ? y + h - fh : y, py = fromBottom ? picture.Height - ph : 0;
        DrawPart(picture.Texture, world, x, fy, w, fh, UvOf(picture, 0, py, picture.Width, ph), colour);
    }

    /// <summary>
    /// A pie of the picture: <paramref name="amount"/> (0..1) of a full turn starting at the top, clockwise, as a
    /// turn timer sweeps.
    /// </summary>
    public void DrawRadialFill(Picture picture, in Matrix3x2 world, float x, float y, float w, float h, Color colour, float amount, bool clockwise = true, float startTurns = 0f)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0) return;
        if (amount >= 1) { Draw(picture, world, x, y, w, h, colour); return; }
        var uv = UvOf(picture, 0, 0, picture.Width, picture.Height);
        const int segments = 64;
        int steps = Math.Max(1, (int)MathF.Ceiling(segments * amount));
        Vector2 centre = new(0.5f, 0.5f);
        Vector2 Edge(float t)
        {
            // The point at angle t (turns, 0 = top) on the unit square's outline, so the pie fills the whole rectangle.
            float a = (startTurns + t * (clockwise ? 1 : -1)) * MathF.Tau;
            float dx = MathF.Sin(a), dy = -MathF.Cos(a);
            float k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            return new Vector2(0.5f + dx * k, 0.5f + dy * k);
        }
        // Corners of the rectangle must be fan points too, or the pie would cut them off.
        var stops = new List<float>(steps + 5);
        for (int i = 0; i <= steps; i++) stops.Add(amount * i / steps);
        float dir = clockwise ? 1 : -1;
        for (int k = 0; k < 4; k++)
        {
            float corner = 0.125f + 0.25f * k;
            float t = ((corner - startTurns) * dir % 1 + 1) % 1;
            if (t > 0 && t < amount) stops.Add(t);
        }
        stops.Sort();
        Vector2 prev = Edge(stops[0]);
        for (int i = 1; i < stops.Count; i++)
        {
            Vector2 next = Edge(stops[i]);
            Triangle(picture.Texture, world, x, y, w, h, uv, colour, centre, prev, next);
            prev = next;
        }
    }

    private void Triangle(Texture2D texture, in Matrix3x2 world, float x, float y, float w, float h, RectangleF uv, Color colour,
        Vector2 a, Vector2 b, Vector2 c)
    {
        Reserve(texture, 3);
        _vertices[_count++] = Vertex(world, x + a.X * w, y + a.Y * h, uv.X + a.X * uv.W, uv.Y + a.Y * uv.H, colour);
        _vertices[_count++] = Vertex(world, x + b.X * w, y + b.Y * h, uv.X + b.X * uv.W, uv.Y + b.Y * uv.H, colour);
        _vertices[_count++] = Vertex(world, x + c.X * w, y + c.Y * h, uv.X + c.X * uv.W, uv.Y + c.Y * uv.H, colour);
    }

    /// <summary>
    /// The disc of centre (<paramref name="cx"/>, <paramref name="cy"/>) and radius <paramref name="r"/>, textured
    /// with <paramref name="uv"/> over its bounding square; its edge fades out over about a pixel of the window, so
    /// it is not jagged.
    /// </summary>
    public void DrawDisc(Texture2D texture, in Matrix3x2 world, float cx, float cy, float r, RectangleF uv, Color colour)
    {
        if (r <= 0) return;
        const int segments = 64;
        float scale = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12) * MathF.Sqrt(_view.M11 * _view.M11 + _view.M12 * _view.M12);
        float feather = MathF.Min(r, 1.2f / MathF.Max(scale, 1e-4f));
        float inner = r - feather;
        var clear = Color.Transparent;
        var place = world;
        Reserve(texture, segments * 9);
        VertexPositionColorTexture At(float radius, float angle, Color c)
        {
            float dx = MathF.Cos(angle) * radius, dy = MathF.Sin(angle) * radius;
            return Vertex(place, cx + dx, cy + dy, uv.X + (dx + r) / (2 * r) * uv.W, uv.Y + (dy + r) / (2 * r) * uv.H, c);
        }
        var centre = Vertex(world, cx, cy, uv.X + uv.W / 2, uv.Y + uv.H / 2, colour);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments, b = MathF.Tau * (i + 1) / segments;
            var ia = At(inner, a, colour);
            var ib = At(inner, b, colour);
            var oa = At(r, a, clear);
            var ob = At(r, b, clear);
            _vertices[_count++] = centre;
            _vertices[_count++] = ia;
            _vertices[_count++] = ib;
            _vertices[_count++] = ia;
            _vertices[_count++] = oa;
            _vertices[_count++] = ib;
            _vertices[_count++] = ib;
            _vertices[_count++] = oa;
            _vertices[_count++] = ob;
        }
    }

    /// <summary>A textured rectangle given by its texture coordinates.</summary>
    public void DrawPart(Texture2D texture, in Matrix3x2 world, float x, float y, float w, float h, RectangleF uv, Color colour)
    {
        var tl = Vertex(world, x, y, uv.X, uv.Y, colour);
        var tr = Vertex(world, x + w, y, uv.X + uv.W, uv.Y, colour);
        var bl = Vertex(world, x, y + h, uv.X, uv.Y + uv.H, colour);
        var br = Vertex(world, x + w, y + h, uv.X + uv.W, uv.Y + uv.H, colour);
        DrawQuad(texture, ref tl, ref tr, ref bl, ref br);
    }

    private static VertexPositionColorTexture Vertex(in Matrix3x2 world, float x, float y, float u, float v, Color colour)
    {
        var p = Vector2.Transform(new Vector2(x, y), world);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), colour, new Microsoft.Xna.Framework.Vector2(u, v));
    }

    private static RectangleF UvOf(Picture picture, float px, float py, float pw, float ph)
    {
        float tw = picture.Texture.Width, th = picture.Texture.Height;
        return new RectangleF((picture.Source.X + px) / tw, (picture.Source.Y + py) / th, pw / tw, ph / th);
    }

    private void Reserve(Texture2D texture, int vertices)
    {
        if (!ReferenceEquals(texture, _texture)) CloseSegment();
        _texture = texture;
        if (_count + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
            Array.Resize(ref _previous, _vertices.Length);
        }
    }

    private void CloseSegment()
    {
        if (_count > _segmentStart && _texture is not null) _segments.Add(new Segment(_texture, _scissor, _segmentStart, _count - _segmentStart));
        _segmentStart = _count;
    }

    private void Flush(Segment segment)
    {
        var device = GraphicsDevice;
        var vp = device.Viewport;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        if (segment.Scissor is { } clip)
        {
            device.RasterizerState = _scissorOn;
            device.ScissorRectangle = clip;
        }
        else
        {
            device.RasterizerState = _scissorOff;
        }

        _effect.World = Matrix.Identity;
        _effect.View = _view;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _effect.Texture = segment.Texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            for (int start = segment.Start; start < segment.Start + segment.Count; start += MaxVertices)
                device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, start, Math.Min(MaxVertices, segment.Start + segment.Count - start) / 3);
        }
        DrawCalls++;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _scissorOn.Dispose();
        _scissorOff.Dispose();
    }
}

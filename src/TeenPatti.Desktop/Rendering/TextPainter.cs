using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Desktop.Fonts;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Lays out texts with colour runs in a rectangle (alignment, word wrap) and draws them through the quad batch,
/// rasterised at the on-screen size so they stay sharp when the window is scaled.
/// </summary>
public sealed class TextPainter(FontBook fonts, QuadBatch batch)
{
    private readonly Transformer _renderer = new(batch);

    /// <summary>On-screen pixels per reference unit; glyphs are made at this resolution.</summary>
    public float PixelScale { get; set; } = 1f;

    public readonly record struct Line(List<(string Text, Color Colour)> Pieces, float Width);

    public void Draw(string text, in Matrix3x2 world, float x, float y, float w, float h, float size, Color colour,
        TextAlign align, bool wrap = true, bool bold = false, float opacity = 1f, bool shadow = false)
    {
        if (string.IsNullOrEmpty(text) || opacity <= 0) return;
        float scale = MathF.Max(0.25f, PixelScale * WorldScale(world));
        var font = fonts.Get(size * scale, bold);
        float inv = 1f / scale;
        var lines = Layout(text, font, inv, wrap ? w : float.PositiveInfinity, colour);
        float lineHeight = font.LineHeight * inv;
        float total = lines.Count * lineHeight;
        float top = align.Vertical switch { < 0 => y, 0 => y + (h - total) / 2, _ => y + h - total };
        _renderer.World = world;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float left = align.Horizontal switch { < 0 => x, 0 => x + (w - line.Width) / 2, _ => x + w - line.Width };
            float ly = top + i * lineHeight;
            foreach (var (piece, c) in line.Pieces)
            {
                var pos = new Vector2(left, ly);
                if (shadow)
                    font.DrawText(_renderer, piece, pos + new Vector2(0, 1.5f), Color.Black * (0.6f * opacity * (c.A / 255f)), 0, Vector2.Zero, new Vector2(inv));
                font.DrawText(_renderer, piece, pos, c * opacity, 0, Vector2.Zero, new Vector2(inv));
                left += font.MeasureString(piece).X * inv;
            }
        }
    }

    /// <summary>Breaks coloured runs into lines no wider than <paramref name="maxWidth"/>, at spaces and newlines.</summary>
    public static List<Line> Layout(string text, SpriteFontBase font, float inv, float maxWidth, Color colour)
    {
        var lines = new List<Line>();
        var pieces = new List<(string, Color)>();
        float width = 0;
        foreach (var run in ColorTags.Parse(text))
        {
            var c = run.Colour is { } rc ? new Color(rc.R, rc.G, rc.B, (byte)(rc.A * colour.A / 255)) : colour;
            var paragraphs = run.Text.Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0) { lines.Add(new Line(pieces, width)); pieces = []; width = 0; }
                foreach (var word in SplitKeepingSpaces(paragraphs[p]))
                {
                    float ww = font.MeasureString(word).X * inv;
                    if (width + ww > maxWidth && width > 0 && !string.IsNullOrWhiteSpace(word))
                    {
                        lines.Add(new Line(pieces, width)); pieces = []; width = 0;
                    }
                    if (width == 0 && string.IsNullOrWhiteSpace(word) && lines.Count > 0 && pieces.Count == 0) continue;
                    pieces.Add((word, c));
                    width += ww;
                }
            }
        }
        lines.Add(new Line(pieces, width));
        return lines;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
            if (s[i] == ' ')
            {
                if (i > start) yield return s[start..i];
                yield return " ";
                start = i + 1;
            }
        if (start < s.Length) yield return s[start..];
    }

    private static float WorldScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    /// <summary>Moves the font's glyph quads by the element's world transform before they reach the batch.</summary>
    private sealed class Transformer(QuadBatch batch) : IFontStashRenderer2
    {
        public Matrix3x2 World;

        public GraphicsDevice GraphicsDevice => batch.GraphicsDevice;

        public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
            ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
        {
            Move(ref topLeft); Move(ref topRight); Move(ref bottomLeft); Move(ref bottomRight);
            batch.DrawQuad(texture, ref topLeft, ref topRight, ref bottomLeft, ref bottomRight);
        }

        private void Move(ref VertexPositionColorTexture v)
        {
            var p = NVector2.Transform(new NVector2(v.Position.X, v.Position.Y), World);
            v.Position = new Vector3(p.X, p.Y, 0);
        }
    }
}

/*
 * Breaks styled runs into measured words and lines, then places them and draws their glyphs with
 * FontStashSharp. Layout serves both Measure and Draw: it takes fonts at the on-screen size and
 * scales their measurements back, so callers work in reference units throughout. Draw hands the
 * world transform to the Transformer, which the font calls back with glyph quads to be moved
 * before they reach the batch. PixelScale must be set before measuring or drawing, as it decides
 * the glyph size.
 */
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Desktop.Fonts;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Lays out texts made of styled runs in a rectangle (nine alignments, word wrap, clipping of lines below) and
/// draws them through the quad batch, rasterised at the on-screen size so they stay sharp in a scaled window.
/// </summary>
public sealed class TextPainter(FontBook fonts, QuadBatch batch)
{
    private readonly Transformer _renderer = new(batch);

    /// <summary>On-screen pixels per reference unit; glyphs are made at this resolution.</summary>
    public float PixelScale { get; set; } = 1f;

    /// <summary>
    /// One word or one single space, with its width in reference units.
    /// </summary>
    private readonly record struct Piece(string Text, Color Colour, bool Bold, bool Italic, float Width);

    private sealed record Line(List<Piece> Pieces, float Width);

    /// <summary>The height the runs take at this size when wrapped at <paramref name="width"/> (no wrap: infinity).</summary>
    public float Measure(IReadOnlyList<StyledRun> runs, float size, float width, float lineSpacing = 1f)
    {
        var (lines, lineHeight, _) = Layout(runs, size, width, 1f);
        return lines.Count * lineHeight * lineSpacing;
    }

    /// <summary>Draws the runs; returns the height of all lines (drawn or clipped).</summary>
    public float Draw(IReadOnlyList<StyledRun> runs, in Matrix3x2 world, float x, float y, float w, float h, float size,
        TextAlign align, bool wrap = true, bool clipBelow = false, float lineSpacing = 1f, float opacity = 1f, bool shadow = false)
    {
        if (runs.Count == 0 || opacity <= 0.002f) return 0;
        float worldScale = WorldScale(world);
        // An infinite width turns wrapping off, but line breaks in the text still start new lines.
        var (lines, lineHeight, inv) = Layout(runs, size, wrap ? w : float.PositiveInfinity, worldScale);
        lineHeight *= lineSpacing;
        float total = lines.Count * lineHeight;
        // Centred text taller than its box spills over evenly: a total of 60 in a height of 40
        // starts 10 above y.
        float top = align.Vertical switch { < 0 => y, 0 => y + (h - total) / 2, _ => y + h - total };
        _renderer.World = world;
        var scale = new Vector2(inv);
        for (int i = 0; i < lines.Count; i++)
        {
            float ly = top + i * lineHeight;
            // Lines that do not fit are dropped whole, with half a unit of tolerance; the first is
            // drawn however low the box is.
            if (clipBelow && ly + lineHeight > y + h + 0.5f && i > 0) break;
            var line = lines[i];
            float left = align.Horizontal switch { < 0 => x, 0 => x + (w - line.Width) / 2, _ => x + w - line.Width };
            foreach (var piece in line.Pieces)
            {
                // Size, scale and style must match those used in Layout, or the glyphs would not
                // fill the piece widths that position the next word.
                var font = Font(size, worldScale, piece.Bold, piece.Italic);
                var pos = new Vector2(left, ly);
                float a = piece.Colour.A / 255f * opacity;
                if (shadow)
                    font.DrawText(_renderer, piece.Text, pos + new Vector2(0, size * 0.07f), Color.Black * (0.55f * a), 0, Vector2.Zero, scale);
                var c = piece.Colour;
                // Multiplying an opaque colour by a scales all four channels, which turns the
                // run's straight alpha into a premultiplied colour.
                font.DrawText(_renderer, piece.Text, pos, new Color(c.R, c.G, c.B) * a, 0, Vector2.Zero, scale);
                left += piece.Width;
            }
        }
        return total;
    }

    /// <summary>The text width of a plain string at this size, in reference units.</summary>
    public float Width(string text, float size, bool bold = false)
    {
        var font = Font(size, 1f, bold);
        return font.MeasureString(text).X / EffectiveScale(1f);
    }

    /// <summary>
    /// The floor keeps the font size above zero and the inverse finite (at most 4) when an element
    /// is scaled down to nothing.
    /// </summary>
    private float EffectiveScale(float worldScale) => MathF.Max(0.25f, PixelScale * worldScale);

    private SpriteFontBase Font(float size, float worldScale, bool bold, bool italic = false) => fonts.Get(size * EffectiveScale(worldScale), bold, italic);

    private (List<Line> Lines, float LineHeight, float Inv) Layout(IReadOnlyList<StyledRun> runs, float size, float maxWidth, float worldScale)
    {
        float inv = 1f / EffectiveScale(worldScale);
        var lines = new List<Line>();
        var pieces = new List<Piece>();
        float width = 0;
        // The regular font sets the height for all lines, so bold or italic runs do not change the
        // spacing.
        float lineHeight = Font(size, worldScale, false).LineHeight * inv;
        foreach (var run in runs)
        {
            var font = Font(size, worldScale, run.Bold, run.Italic);
            var paragraphs = run.Text.Replace("\r\n", "\n").Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                // Only a line break ends the line here; a new run carries on where the last one
                // stopped. "a", two breaks and "b" give three lines, the middle one empty.
                if (p > 0) { lines.Add(new Line(pieces, width)); pieces = []; width = 0; }
                foreach (var word in Words(paragraphs[p]))
                {
                    float ww = font.MeasureString(word).X * inv;
                    bool space = word == " ";
                    // With a maximum of 100, a word 20 wide after 90 wraps, as 110 is too much. A
                    // word wider than the maximum stays whole on a line of its own, because an
                    // empty line never wraps.
                    if (!space && width + ww > maxWidth && width > 0)
                    {
                        // Without this the space before the break would count in the width and
                        // push centred or right-aligned lines off.
                        TrimTrailingSpace(pieces, ref width);
                        lines.Add(new Line(pieces, width)); pieces = []; width = 0;
                    }
                    // Leading spaces survive on the very first line; after a line break in the
                    // text they are dropped too.
                    if (space && width == 0 && lines.Count > 0 && pieces.Count == 0) continue; // no space at a wrapped line's start
                    pieces.Add(new Piece(word, run.Colour, run.Bold, run.Italic, ww));
                    width += ww;
                }
            }
        }
        // Added even when empty, so the result has at least one line.
        lines.Add(new Line(pieces, width));
        return (lines, lineHeight, inv);
    }

    private static void TrimTrailingSpace(List<Piece> pieces, ref float width)
    {
        while (pieces.Count > 0 && pieces[^1].Text == " ")
        {
            width -= pieces[^1].Width;
            pieces.RemoveAt(pieces.Count - 1);
        }
    }

    /// <summary>
    /// Each space is a piece of its own: "a  b" gives "a", " ", " ", "b". Other white space, such
    /// as tabs, stays inside the words.
    /// </summary>
    private static IEnumerable<string> Words(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == ' ')
            {
                if (i > start) yield return s[start..i];
                yield return " ";
                start = i + 1;
            }
        }

        if (start < s.Length) yield return s[start..];
    }

    /// <summary>
    /// The root of the area scale, which rotation and mirroring leave alone; scales of 2 and 0.5 on
    /// the two axes average to 1.
    /// </summary>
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

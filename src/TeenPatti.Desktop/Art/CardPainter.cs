/*
 * Builds the recipes for the 54 card pictures: 52 faces, the joker and the back. Each recipe pairs
 * a painter, which fills shapes on a pixel canvas, with a glyph pass, which draws letters and
 * symbols over them once the atlas is on the graphics device. Painters work in the card's own
 * coordinates, while glyph passes add the corner of the area the picture was given on the atlas
 * page. AtlasBuilder runs painters in parallel and off the graphics thread, so they keep no shared
 * mutable state.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Desktop.Fonts;

namespace TeenPatti.Desktop.Art;

/// <summary>The "Cards" atlas: faces with big corner ranks and suit pips, the joker and the back.</summary>
public static class CardPainter
{
    /// <summary>
    /// Many offsets below are plain pixel numbers chosen for 150 by 210, so a new size means going
    /// over the frames, corner indices and pip area too.
    /// </summary>
    public const int Width = 150, Height = 210;
    private const float Margin = 4, Radius = 13;
    private static readonly Rgba Red = Rgba.Hex(0xC8102E), Ink = Rgba.Hex(0x16181D);

    public static IReadOnlyList<PictureRecipe> Recipes()
    {
        var recipes = new List<PictureRecipe>();
        foreach (var suit in CardPictureNames.Suits)
        {
            for (int rank = 1; rank <= 13; rank++)
            {
                // The delegates run after the loops have ended. A for variable is shared by its
                // iterations, so without the copy each face would see rank as 14.
                string s = suit; int r = rank;
                recipes.Add(new PictureRecipe(CardPictureNames.Of(suit, rank), Width, Height,
                    c => PaintFace(c, r >= 11 ? FaceTint(s) : null),
                    (b, f, area) => FaceGlyphs(b, f, area, s, r)));
            }
        }

        recipes.Add(new PictureRecipe(CardPictureNames.Joker, Width, Height, PaintJoker, JokerGlyphs));
        recipes.Add(new PictureRecipe(CardPictureNames.Back, Width, Height, PaintBack, BackGlyphs));
        return recipes;
    }

    /// <summary>
    /// Spans x 4 to 146 and y 3 to 205, which puts its centre at (75, 104), one pixel above the
    /// picture's. Faces, joker and back share it, so their outlines coincide.
    /// </summary>
    private static Shape Body() => Shape.RoundedRect(Margin, Margin - 1, Width - 2 * Margin, Height - 2 * Margin, Radius);

    private static void PaintBase(PixelCanvas c)
    {
        var body = Body();
        // The shadow goes down first so that the body covers all but its edge.
        c.Shadow(body, 0, 2.5f, 3.5f, 0.45f);
        c.Fill(body, Paint.Linear(0, 0, Rgba.Hex(0xFFFFFF), 0, Height, Rgba.Hex(0xF1EEE6)));
        c.Fill(body.Outline(1.6f), Rgba.Hex(0x9A968C));
    }

    /// <summary>
    /// A tint is passed only for ranks 11 to 13; null leaves the plain base for the ace and the pip
    /// cards.
    /// </summary>
    private static void PaintFace(PixelCanvas c, Rgba? courtTint)
    {
        PaintBase(c);
        if (courtTint is { } tint)
        {
            var frame = Shape.RoundedRect(34, 34, Width - 68, Height - 70, 8);
            c.Fill(frame, Paint.Linear(0, 34, tint.Scale(1.05f), 0, Height - 36, tint.Scale(0.9f)));
            c.Fill(frame.Outline(2.5f), Rgba.Hex(0xB08A2E));
            c.Fill(Shape.RoundedRect(39, 39, Width - 78, Height - 80, 6).Outline(1f), Rgba.Hex(0xB08A2E, 0.7f));
        }
    }

    private static Rgba FaceTint(string suit) => IsRed(suit) ? Rgba.Hex(0xFBE9D7) : Rgba.Hex(0xE6ECF5);

    /// <summary>
    /// Compares with the exact spelling in CardPictureNames.Suits; any other name counts as black,
    /// just as Symbol falls back to the spade.
    /// </summary>
    private static bool IsRed(string suit) => suit is "Hearts" or "Diamonds";

    public static string Symbol(string suit) => suit switch
    {
        "Clubs" => "\u2663",
        "Diamonds" => "\u2666",
        "Hearts" => "\u2665",
        _ => "\u2660",
    };

    public static string RankText(int rank) => rank switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static void FaceGlyphs(SpriteBatch b, FontBook fonts, Rectangle area, string suit, int rank)
    {
        var colour = ToColor(IsRed(suit) ? Red : Ink);
        string sym = Symbol(suit), text = RankText(rank);
        var o = new Vector2(area.X, area.Y);
        // The 10 is two characters wide, so it gets a smaller font and its centre sits 2 pixels
        // further in.
        var rankFont = fonts.Get(rank == 10 ? 38 : 44, bold: true);
        var smallSuit = fonts.Get(30);

        // Corner indices, the lower one turned upside down, as on a real deck.
        float cx = rank == 10 ? 25 : 23;
        GlyphPen.Centered(b, rankFont, text, o + new Vector2(cx, 29), colour);
        GlyphPen.Centered(b, smallSuit, sym, o + new Vector2(23, 60), colour);
        // The lower index is the upper one turned about the body's centre at y 104: 29 + 179 and
        // 60 + 148 both make 208, hence Height - 31 and not Height - 29.
        GlyphPen.Centered(b, rankFont, text, o + new Vector2(Width - cx, Height - 31), colour, MathF.PI);
        GlyphPen.Centered(b, smallSuit, sym, o + new Vector2(Width - 23, Height - 62), colour, MathF.PI);

        if (rank == 1)
        {
            GlyphPen.Centered(b, fonts.Get(104), sym, o + new Vector2(Width / 2f, Height / 2f - 2), colour);
            return;
        }
        if (rank >= 11)
        {
            GlyphPen.Centered(b, fonts.Get(72, bold: true), text, o + new Vector2(Width / 2f, Height / 2f - 20), colour);
            GlyphPen.Centered(b, fonts.Get(46), sym, o + new Vector2(Width / 2f, Height / 2f + 38), colour);
            return;
        }
        // Nine and ten stack four pips in each outer column, 38 pixels apart, so theirs are
        // smaller.
        var pip = fonts.Get(rank >= 9 ? 30 : 34);
        foreach (var (px, py) in Pips(rank))
        {
            // Pip columns kept clear of the corner indices.
            var at = o + new Vector2(52 + px * 46, 48 + py * 114);
            // Pips below the middle are turned upside down; those at exactly 0.5 stay upright. For
            // an eight, (0.5, 0.75) lands at (75, 133.5) and is turned.
            GlyphPen.Centered(b, pip, sym, at, colour, py > 0.5f ? MathF.PI : 0f);
        }
    }

    /// <summary>Pip places in the card's pip area: x 0..1 across three columns, y 0..1 top to bottom.</summary>
    public static IReadOnlyList<(float X, float Y)> Pips(int rank)
    {
        // From four upwards the ranks extend these corners, and each list holds as many places as
        // its rank. Ranks outside 2 to 10 give an empty list; FaceGlyphs returns before asking for
        // them.
        var corners = new List<(float, float)> { (0, 0), (1, 0), (0, 1), (1, 1) };
        return rank switch
        {
            2 => [(0.5f, 0), (0.5f, 1)],
            3 => [(0.5f, 0), (0.5f, 0.5f), (0.5f, 1)],
            4 => corners,
            5 => [.. corners, (0.5f, 0.5f)],
            6 => [.. corners, (0, 0.5f), (1, 0.5f)],
            7 => [.. corners, (0, 0.5f), (1, 0.5f), (0.5f, 0.25f)],
            8 => [.. corners, (0, 0.5f), (1, 0.5f), (0.5f, 0.25f), (0.5f, 0.75f)],
            9 => [.. corners, (0, 1 / 3f), (1, 1 / 3f), (0, 2 / 3f), (1, 2 / 3f), (0.5f, 0.5f)],
            10 => [.. corners, (0, 1 / 3f), (1, 1 / 3f), (0, 2 / 3f), (1, 2 / 3f), (0.5f, 1 / 6f), (0.5f, 5 / 6f)],
            _ => [],
        };
    }

    private static void PaintJoker(PixelCanvas c)
    {
        PaintBase(c);
        var frame = Shape.RoundedRect(30, 30, Width - 60, Height - 62, 10);
        c.Fill(frame, Paint.Radial(Width / 2f, Height / 2f, 70, 90, Rgba.Hex(0x6A2FB8), Rgba.Hex(0x2A0F55)));
        c.Fill(frame.Outline(3f), Rgba.Hex(0xE2B23C));
    }

    private static void JokerGlyphs(SpriteBatch b, FontBook fonts, Rectangle area)
    {
        var o = new Vector2(area.X, area.Y);
        var purple = new Color(0x5A, 0x1F, 0xA8);
        var gold = new Color(0xF4, 0xC8, 0x4A);
        var corner = fonts.Get(30, bold: true);
        GlyphPen.Centered(b, corner, "\u2605", o + new Vector2(17, 18), purple);
        GlyphPen.Centered(b, corner, "\u2605", o + new Vector2(Width - 17, Height - 20), purple, MathF.PI);
        GlyphPen.Centered(b, fonts.Get(84), "\u2605", o + new Vector2(Width / 2f, Height / 2f - 14), gold);
        GlyphPen.Centered(b, fonts.Get(24, bold: true), "JOKER", o + new Vector2(Width / 2f, Height / 2f + 46), gold);
    }

    private static void PaintBack(PixelCanvas c)
    {
        var body = Body();
        c.Shadow(body, 0, 2.5f, 3.5f, 0.45f);
        c.Fill(body, Rgba.Hex(0xFAF7F0));
        c.Fill(body.Outline(1.6f), Rgba.Hex(0x8C887E));
        var inner = Shape.RoundedRect(12, 11, Width - 24, Height - 24, 8);
        c.Fill(inner, Paint.Linear(0, 0, Rgba.Hex(0xB3182E), Width, Height, Rgba.Hex(0x6E0B1A)));
        // A lattice of thin diagonal lines, the classic card back.
        c.Modulate(inner, (x, y) =>
        {
            // Both values repeat every 14 pixels, one along each diagonal. Adding 1000 keeps the
            // second operand positive, since % keeps the sign in C#: a negative v would pass the
            // test below and brighten whole areas.
            float u = (x + y) % 14f, v = (x - y + 1000) % 14f;
            // Distance to the nearest line of either direction: u = 13.5 gives 0.5 and the factor
            // 1.45, while u = v = 7 gives 7 and leaves the pixel unchanged.
            float line = MathF.Min(MathF.Min(u, 14 - u), MathF.Min(v, 14 - v));
            return line < 1.2f ? 1.45f : 1f;
        });
        c.Fill(inner.Outline(2f), Rgba.Hex(0xE2B23C));
        var medal = Shape.Circle(Width / 2f, Height / 2f - 1, 30);
        c.Shadow(medal, 0, 2, 4, 0.5f);
        // The gradient's centre is at y 97, 7 pixels above the medal's, so the light seems to come
        // from above.
        c.Fill(medal, Paint.Radial(Width / 2f, Height / 2f - 8, 34, 34, Rgba.Hex(0xFFF3C4), Rgba.Hex(0xD9A534)));
        c.Fill(medal.Outline(2f), Rgba.Hex(0x8A6414));
    }

    private static void BackGlyphs(SpriteBatch b, FontBook fonts, Rectangle area)
    {
        var o = new Vector2(area.X, area.Y);
        // Same centre as the medal in PaintBack; move the two together.
        GlyphPen.Centered(b, fonts.Get(30, bold: true), "TP", o + new Vector2(Width / 2f, Height / 2f - 1), new Color(0x7A, 0x0E, 0x1E));
    }

    /// <summary>The colour premultiplied by its alpha, as sprite and glyph drawing expect.</summary>
    public static Color ToColor(Rgba c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}

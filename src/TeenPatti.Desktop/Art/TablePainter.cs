using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Desktop.Fonts;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// The table pictures, one per variant and named after it, and the room backgrounds: "Background" and the "BG_"
/// pictures of the variants that bring their own room.
/// </summary>
public static class TablePainter
{
    public const int TableWidth = 1040, TableHeight = 520;
    public const int BackgroundWidth = 640, BackgroundHeight = 360;

    /// <summary>The variants with a table picture, by their enumerator names, with felt colour and title.</summary>
    public static readonly (string Name, string Title, uint Felt)[] Variants =
    [
        ("Standard", "STANDARD", 0x1E7A3C),
        ("NoLimit", "NO LIMIT", 0x16706E),
        ("Joker", "JOKER", 0x55307F),
        ("Private", "PRIVATE", 0x1B5E7A),
        // Muflis's felt is no red under the red card backs, and AK47's no brown against the rail.
        ("Muflis", "MUFLIS", 0x3E5560),
        ("Ak47", "AK47", 0x5A6E2C),
        ("Royal", "ROYAL", 0x213F8F),
        ("PotBlind", "POT BLIND", 0x2E6B2A),
        ("AndarBahar", "ANDAR BAHAR", 0x6E1F5C),
    ];

    /// <summary>The room behind the table: the configured default and the variants 5 to 9.</summary>
    public static readonly (string Name, uint Inner, uint Outer, uint Pattern)[] Backgrounds =
    [
        ("Background", 0x3A2A22, 0x0E0A08, 0xC89B5A),
        ("BG_Muflis", 0x4A1C28, 0x12060A, 0xE0A0A8),
        ("BG_Ak47", 0x4A2C14, 0x120A04, 0xF0B060),
        ("BG_Royal", 0x1C2A5A, 0x060A1C, 0xE8C870),
        ("BG_PotBlind", 0x1C3A24, 0x050E08, 0x9AD0A0),
        ("BG_AndarBahar", 0x3E1A48, 0x0E0612, 0xE0B0F0),
    ];

    public static IEnumerable<PictureRecipe> TableRecipes() =>
        Variants.Select(v => new PictureRecipe(v.Name, TableWidth, TableHeight,
            c => PaintTable(c, Rgba.Hex(v.Felt)),
            (b, f, area) => TableGlyphs(b, f, area, v.Title, Rgba.Hex(v.Felt))));

    public static IEnumerable<PictureRecipe> BackgroundRecipes() =>
        Backgrounds.Select(g => new PictureRecipe(g.Name, BackgroundWidth, BackgroundHeight,
            c => PaintBackground(c, Rgba.Hex(g.Inner), Rgba.Hex(g.Outer), Rgba.Hex(g.Pattern))));

    private static void PaintTable(PixelCanvas c, Rgba felt)
    {
        const float pad = 22;
        var outer = Shape.Stadium(pad, pad, TableWidth - 2 * pad, TableHeight - 2 * pad);
        c.Shadow(outer, 0, 10, 18, 0.7f);

        // Padded leather rail with a light from above.
        c.Fill(outer, Paint.Linear(0, pad, Rgba.Hex(0x6B3A1E), 0, TableHeight - pad, Rgba.Hex(0x2A140A)));
        c.Modulate(outer, (x, y) => 0.92f + 0.16f * Noise.Value(x * 0.35f, y * 3f, 9f));
        var railHighlight = Shape.Stadium(pad + 6, pad + 4, TableWidth - 2 * pad - 12, TableHeight - 2 * pad - 12).Outline(3);
        c.Fill(railHighlight, Rgba.Hex(0xC88A54, 0.35f), feather: 2);

        // A thin brass inlay between rail and felt.
        const float rail = 44;
        var inlay = Shape.Stadium(pad + rail - 5, pad + rail - 5, TableWidth - 2 * (pad + rail - 5), TableHeight - 2 * (pad + rail - 5));
        c.Fill(inlay, Paint.Linear(0, pad + rail, Rgba.Hex(0xF2D27A), 0, TableHeight - pad - rail, Rgba.Hex(0x9C7228)));

        // The felt: a lit centre, darker edges, fine cloth grain.
        var cloth = Shape.Stadium(pad + rail, pad + rail, TableWidth - 2 * (pad + rail), TableHeight - 2 * (pad + rail));
        c.Fill(cloth, Paint.Radial(TableWidth / 2f, TableHeight * 0.45f, TableWidth * 0.48f, TableHeight * 0.5f,
            felt.Scale(1.35f), felt.Scale(0.62f)));
        c.Modulate(cloth, (x, y) => 0.93f + 0.1f * Noise.Grain(x, y) + 0.04f * Noise.Value(x, y, 40f));
        // The rail throws a shadow onto the cloth.
        c.Modulate(cloth, (x, y) =>
        {
            float t = Math.Clamp(-cloth.Distance(x, y - 6) / 26f, 0f, 1f);
            return 0.55f + 0.45f * t * t * (3 - 2 * t);
        });

        // The betting line.
        var line = Shape.Stadium(pad + rail + 46, pad + rail + 40, TableWidth - 2 * (pad + rail + 46), TableHeight - 2 * (pad + rail + 40)).Outline(2.2f);
        c.Fill(line, felt.Scale(1.7f).WithAlpha(0.45f));
    }

    private static void TableGlyphs(SpriteBatch b, FontBook fonts, Rectangle area, string title, Rgba felt)
    {
        var centre = new Vector2(area.X + TableWidth / 2f, area.Y + TableHeight / 2f);
        // Printed into the cloth: a lighter shade of the felt, well below the cards and chips in contrast.
        var ink = CardPainter.ToColor(Rgba.Lerp(felt, Rgba.White, 0.35f).WithAlpha(0.22f));
        GlyphPen.Centered(b, fonts.Get(44, bold: true), "TEEN PATTI", centre + new Vector2(0, 92), ink);
        GlyphPen.Centered(b, fonts.Get(20, bold: true), "\u2663 \u2666  " + title + "  \u2665 \u2660", centre + new Vector2(0, 130), ink);
    }

    private static void PaintBackground(PixelCanvas c, Rgba inner, Rgba outer, Rgba pattern)
    {
        var all = Shape.RoundedRect(-2, -2, c.Width + 4, c.Height + 4, 0);
        c.Fill(all, Paint.Radial(c.Width / 2f, c.Height * 0.45f, c.Width * 0.7f, c.Height * 0.8f, inner, outer));
        // A faint diamond damask, brighter where the light falls.
        c.Modulate(all, (x, y) =>
        {
            float u = MathF.Abs(((x + y * 1.6f) % 48f) - 24f), v = MathF.Abs(((x - y * 1.6f + 4800f) % 48f) - 24f);
            float d = MathF.Min(u, v);
            float light = 1 - MathF.Min(1, MathF.Sqrt(MathF.Pow((x / c.Width - 0.5f) * 1.4f, 2) + MathF.Pow(y / c.Height - 0.45f, 2)));
            return d < 1.5f ? 1 + 0.22f * light : 1f + 0.03f * (Noise.Value(x, y, 6f) - 0.5f);
        });
        c.Fill(all, Paint.Radial(c.Width / 2f, c.Height * 0.45f, c.Width * 0.45f, c.Height * 0.5f, pattern.WithAlpha(0.06f), pattern.WithAlpha(0f)));
    }
}

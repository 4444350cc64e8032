/*
 * Lists the recipes of the interface pictures and holds the painters they call. Recipes only pairs
 * names and sizes with callbacks; nothing is painted until a recipe's Paint is run on a canvas.
 * Each painter works in the pixels of its own picture, so its coordinates, the recipe's size and
 * its nine-slice border have to change together. Layers go from back to front, usually shadow,
 * body, details and outline, because each fill blends over what is already there.
 */
namespace TeenPatti.Desktop.Art;

/// <summary>The "UI" atlas: buttons and panels (nine-slice), seat rings, the default avatar, chips and icons.</summary>
public static class UiPainter
{
    public const string AtlasName = "UI";

    public static IReadOnlyList<PictureRecipe> Recipes()
    {
        // Numbers here follow from the painted shapes. Panel's body starts 6 pixels in and has a
        // corner radius of 18, hence the border of 24. Glow's radius of 36 plus its feather of 28
        // makes 64, so the light fades out just at the edge of the 128-pixel picture.
        var recipes = new List<PictureRecipe>
        {
            Button(PictureNames.ButtonGreen, 0x2FA84F, 0x17692E),
            Button(PictureNames.ButtonRed, 0xD9463B, 0x8C1F18),
            Button(PictureNames.ButtonBlue, 0x3B82D9, 0x1D4F8C),
            Button(PictureNames.ButtonGold, 0xF2C14E, 0xB07F1A),
            Button(PictureNames.ButtonGray, 0x8A9099, 0x4D535C),
            new(PictureNames.Panel, 96, 96, c => PaintPanel(c, Rgba.Hex(0x101418, 0.82f), Rgba.Hex(0xE2B23C, 0.9f)), Border: 24),
            new(PictureNames.PanelLight, 96, 96, c => PaintPanel(c, Rgba.Hex(0xFAF6EC, 0.97f), Rgba.Hex(0xB08A2E)), Border: 24),
            new(PictureNames.Pill, 64, 40, PaintPill, Border: 19),
            new(PictureNames.Input, 64, 48, PaintInput, Border: 14),
            new(PictureNames.White, 8, 8, c => c.Fill(Shape.RoundedRect(-1, -1, 10, 10, 0), Rgba.White)),
            new(PictureNames.Circle, 128, 128, c => c.Fill(Shape.Circle(64, 64, 63), Rgba.White)),
            new(PictureNames.SeatRing, 132, 132, PaintSeatRing),
            new(PictureNames.TimerRing, 132, 132, c => c.Fill(Shape.Circle(66, 66, 60).Outline(9), Rgba.White)),
            new(PictureNames.AvatarDefault, 120, 120, PaintAvatar),
            new(PictureNames.Glow, 128, 128, c => c.Fill(Shape.Circle(64, 64, 36), Rgba.Hex(0xFFE9A0), feather: 28)),
            new(PictureNames.ChatIcon, 64, 64, PaintChatIcon),
            new(PictureNames.HomeIcon, 64, 64, PaintHomeIcon),
            new(PictureNames.ShareIcon, 64, 64, PaintShareIcon),
            new(PictureNames.CoinIcon, 64, 64, c => PaintChip(c, 64, Rgba.Hex(0xF2C14E), Rgba.Hex(0xFFF2C0))),
        };
        // The loop variables are new in each round, so each callback keeps the colours of its own
        // chip although it runs later.
        foreach (var (name, body, stripe) in ChipColours)
            recipes.Add(new(name, 64, 64, c => PaintChip(c, 64, Rgba.Hex(body), Rgba.Hex(stripe))));
        recipes.Add(new(PictureNames.ChipStack, 96, 80, PaintChipStack));
        return recipes;
    }

    /// <summary>
    /// Stripe colours both the spots on the edge and the ring around the middle.
    /// </summary>
    private static readonly (string Name, uint Body, uint Stripe)[] ChipColours =
    [
        (PictureNames.Chip, 0xD9463B, 0xFFFFFF),
        (PictureNames.ChipBlue, 0x2F6FD0, 0xFFFFFF),
        (PictureNames.ChipGreen, 0x2FA84F, 0xFFFFFF),
        (PictureNames.ChipBlack, 0x26282C, 0xF2C14E),
    ];

    /// <summary>
    /// The border of 22 takes in the left corner, which ends at 4 + 16 = 20, so stretching the
    /// middle leaves the curve alone.
    /// </summary>
    private static PictureRecipe Button(string name, uint top, uint bottom) =>
        new(name, 96, 64, c =>
        {
            // The body ends at y = 57. The shadow moves down 3 and fades over 4, which uses up the
            // 64 rows exactly.
            var body = Shape.RoundedRect(4, 3, 88, 54, 16);
            c.Shadow(body, 0, 3, 4, 0.5f);
            // The gradient runs from the body's top at 3 to its bottom at 57 and has to move with
            // them.
            c.Fill(body, Paint.Linear(0, 3, Rgba.Hex(top).Scale(1.12f), 0, 57, Rgba.Hex(bottom)));
            c.Fill(Shape.RoundedRect(8, 6, 80, 22, 11), Rgba.White.WithAlpha(0.18f), feather: 2);
            // Drawn after the gloss, so the gloss can't lighten the rim.
            c.Fill(body.Outline(1.5f), Rgba.Hex(bottom).Scale(0.7f));
        }, Border: 22);

    private static void PaintPanel(PixelCanvas c, Rgba fill, Rgba edge)
    {
        var body = Shape.RoundedRect(6, 5, 84, 84, 18);
        // The shadow lies under the whole body, not just around it, so it also darkens a
        // translucent fill.
        c.Shadow(body, 0, 3, 5, 0.5f);
        c.Fill(body, fill);
        c.Fill(body.Grow(-2).Outline(2f), edge);
    }

    private static void PaintPill(PixelCanvas c)
    {
        // A radius of 18 is half the height of 36, which makes the ends half circles.
        var body = Shape.RoundedRect(2, 2, 60, 36, 18);
        c.Fill(body, Rgba.Hex(0x0B0E12, 0.78f));
        c.Fill(body.Outline(1.5f), Rgba.Hex(0xE2B23C, 0.8f));
    }

    private static void PaintInput(PixelCanvas c)
    {
        var body = Shape.RoundedRect(2, 2, 60, 44, 10);
        c.Fill(body, Rgba.Hex(0xFFFFFF, 0.96f));
        c.Fill(body.Outline(1.5f), Rgba.Hex(0x7A7F88));
    }

    private static void PaintSeatRing(PixelCanvas c)
    {
        var ring = Shape.Circle(66, 66, 60).Outline(8);
        // This band is 2 wider than the ring, so the shadow shows along both of its edges.
        c.Shadow(Shape.Circle(66, 66, 60).Outline(10), 0, 2, 4, 0.5f);
        c.Fill(ring, Paint.Linear(0, 4, Rgba.Hex(0xFFE7A0), 0, 128, Rgba.Hex(0x9C7228)));
        // The ring covers radius 56 to 64; these two thin lines trace its outer and inner edge.
        c.Fill(Shape.Circle(66, 66, 64).Outline(1.2f), Rgba.Hex(0x5A3F10));
        c.Fill(Shape.Circle(66, 66, 56).Outline(1.2f), Rgba.Hex(0x5A3F10));
    }

    /// <summary>A bright rim around a person silhouette: tinted by the turn timer, the rim carries the colour.</summary>
    private static void PaintAvatar(PixelCanvas c)
    {
        var disc = Shape.Circle(60, 60, 58);
        c.Fill(disc, Paint.Linear(0, 0, Rgba.Hex(0x8FA6BF), 0, 120, Rgba.Hex(0x4A5D75)));
        var head = Shape.Circle(60, 46, 21);
        var body = Shape.Ellipse(60, 104, 38, 30);
        c.Fill(head, Rgba.Hex(0xE9EEF3));
        // The ellipse reaches down to y = 134, past the picture, so it is cut to the disc.
        // Shrinking the disc to radius 54 keeps the shoulders clear of the white rim, which begins
        // at 55.5.
        c.Fill(body.Within(disc.Grow(-4)), Rgba.Hex(0xE9EEF3));
        c.Fill(disc.Outline(5), Rgba.White);
    }

    /// <summary>
    /// Only the radii and the centre follow the size; the spots, insets and line widths are fixed
    /// in pixels and suit the 64 that the callers pass.
    /// </summary>
    private static void PaintChip(PixelCanvas c, int size, Rgba body, Rgba stripe)
    {
        // For 64 this gives a radius of 29 around (32, 31): a small margin, and one pixel up to
        // make room for the shadow.
        float r = size / 2f - 3, cx = size / 2f, cy = size / 2f - 1;
        var disc = Shape.Circle(cx, cy, r);
        c.Shadow(disc, 0, 2, 3, 0.55f);
        c.Fill(disc, Paint.Linear(0, 0, body.Scale(1.15f), 0, size, body.Scale(0.8f)));
        // Edge spots, the mark of a casino chip.
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees. For size 64 the first spot is centred at (56, 31), 24 from the
            // middle.
            float a = i * MathF.PI / 4;
            float sx = cx + MathF.Cos(a) * (r - 5), sy = cy + MathF.Sin(a) * (r - 5);
            c.Fill(Shape.RoundedRect(sx - 4, sy - 4, 8, 8, 2.5f), stripe);
        }
        c.Fill(Shape.Circle(cx, cy, r * 0.62f), body.Scale(0.95f));
        c.Fill(Shape.Circle(cx, cy, r * 0.62f).Outline(1.6f), stripe.WithAlpha(0.9f));
        c.Fill(disc.Outline(1.2f), body.Scale(0.5f));
    }

    private static void PaintChipStack(PixelCanvas c)
    {
        var colours = new[] { 0xD9463B, 0x2F6FD0, 0x26282C, 0x2FA84F, 0xF2C14E };
        // Each pile lists indexes into colours from the bottom chip up. The last pile stands
        // lowest in the picture and is painted last, so it appears in front.
        int[][] piles = [[0, 1, 0, 2], [4, 3, 4], [1, 2]];
        float[] px = [30, 62, 46], py = [62, 60, 70];
        for (int p = 0; p < piles.Length; p++)
        {
            for (int i = 0; i < piles[p].Length; i++)
            {
                var col = Rgba.Hex((uint)colours[piles[p][i]]);
                // Each chip sits 6 higher, the same as its thickness, so the first pile's chips
                // are at 62, 56, 50 and 44 without gaps.
                float y = py[p] - i * 6;
                var side = Shape.Ellipse(px[p], y, 18, 7);
                c.Shadow(side, 0, 1.5f, 2, 0.4f);
                // The side is this box plus the lower ellipse; the lighter top ellipse then hides
                // the box's upper edge.
                c.Fill(Shape.RoundedRect(px[p] - 18, y - 3, 36, 6, 0), col.Scale(0.7f));
                c.Fill(Shape.Ellipse(px[p], y + 3, 18, 7), col.Scale(0.7f));
                c.Fill(Shape.Ellipse(px[p], y - 3, 18, 7), col);
                c.Fill(Shape.Ellipse(px[p], y - 3, 11, 4).Outline(1.2f), Rgba.White.WithAlpha(0.8f));
            }
        }
    }

    private static void PaintChatIcon(PixelCanvas c)
    {
        var bubble = Shape.RoundedRect(8, 10, 48, 34, 12);
        c.Fill(bubble, Rgba.White);
        // The tail starts at y = 40, inside the bubble that ends at 44, so no seam shows.
        c.Fill(Shape.Polygon((16, 40), (30, 40), (14, 54)), Rgba.White);
        for (int i = 0; i < 3; i++) c.Fill(Shape.Circle(20 + i * 12, 27, 3.5f), Rgba.Hex(0x2F6FD0));
    }

    private static void PaintHomeIcon(PixelCanvas c)
    {
        c.Fill(Shape.Polygon((32, 8), (58, 32), (6, 32)), Rgba.White);
        // The walls start 2 pixels above the bottom of the roof, so the two white shapes join.
        c.Fill(Shape.RoundedRect(14, 30, 36, 26, 3), Rgba.White);
        c.Fill(Shape.RoundedRect(27, 40, 10, 16, 2), Rgba.Hex(0x8C1F18));
    }

    private static void PaintShareIcon(PixelCanvas c)
    {
        (float, float)[] dots = [(46, 14), (16, 32), (46, 50)];
        // Two thin bars link the dot centres; the dots come last and cover the bars' ends.
        c.Fill(Shape.Polygon((44, 12), (48, 16), (18, 34), (14, 30)), Rgba.White);
        c.Fill(Shape.Polygon((18, 30), (48, 48), (44, 52), (14, 34)), Rgba.White);
        foreach (var (x, y) in dots) c.Fill(Shape.Circle(x, y, 9), Rgba.White);
    }
}

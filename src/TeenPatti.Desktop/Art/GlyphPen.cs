using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TeenPatti.Desktop.Art;

/// <summary>Draws single glyphs and short labels centred on a point, by their inked bounds rather than the line box.</summary>
public static class GlyphPen
{
    public static void Centered(SpriteBatch batch, SpriteFontBase font, string text, Vector2 centre, Color colour, float rotation = 0f)
    {
        var b = font.TextBounds(text, Vector2.Zero);
        var origin = new Vector2((b.X + b.X2) / 2, (b.Y + b.Y2) / 2);
        font.DrawText(batch, text, centre, colour, rotation, origin);
    }
}

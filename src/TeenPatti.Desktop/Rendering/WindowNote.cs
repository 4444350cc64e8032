using Microsoft.Xna.Framework;
using TeenPatti.Desktop.Art;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace TeenPatti.Desktop.Rendering;

/// <summary>A short line the window itself shows over any screen for a few seconds (a saved picture's path).</summary>
public sealed class WindowNote
{
    private const float FontSize = 18f, Height = 40f, Margin = 16f;
    private static readonly Color Ink = new(255, 244, 220);
    private string? _text;
    private TimeSpan _until;

    public static readonly TimeSpan Shown = TimeSpan.FromSeconds(3);

    public string? Text => _text;

    public void Show(string text, TimeSpan now)
    {
        _text = text;
        _until = now + Shown;
    }

    /// <summary>Draws the note near the bottom of the reference screen while it lasts.</summary>
    public void Draw(DrawContext draw, TimeSpan now)
    {
        if (_text is null)
            return;
        if (now >= _until)
        {
            _text = null;
            return;
        }
        float width = Math.Min(draw.Text.Width(_text, FontSize) + 48f, ReferenceViewport.ReferenceWidth - 2 * Margin);
        float x = (ReferenceViewport.ReferenceWidth - width) / 2, y = ReferenceViewport.ReferenceHeight - Height - Margin - 90f;
        if (draw.Art.Find(null, PictureNames.Pill) is { } pill)
            draw.Batch.DrawSliced(pill, Matrix3x2.Identity, x, y, width, Height, new Color(0, 0, 0, 210));
        draw.Text.Draw([new StyledRun(_text, Ink, false)], Matrix3x2.Identity, x + 16, y, width - 32, Height, FontSize, new TextAlign(0, 0), wrap: false);
    }
}

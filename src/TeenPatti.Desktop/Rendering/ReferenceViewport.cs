using Microsoft.Xna.Framework;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Fits the 1280x720 reference screen into a window of any size, keeping its shape: scaled uniformly and centred,
/// with bars on the sides or at top and bottom.
/// </summary>
public readonly record struct ReferenceViewport(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public const int ReferenceWidth = 1280, ReferenceHeight = 720;

    public static ReferenceViewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(windowWidth / (float)ReferenceWidth, windowHeight / (float)ReferenceHeight);
        float ox = (windowWidth - ReferenceWidth * scale) / 2, oy = (windowHeight - ReferenceHeight * scale) / 2;
        return new ReferenceViewport(scale, MathF.Round(ox), MathF.Round(oy), windowWidth, windowHeight);
    }

    /// <summary>Reference coordinates to window pixels, as a view matrix.</summary>
    public Matrix View => Matrix.CreateScale(Scale, Scale, 1) * Matrix.CreateTranslation(OffsetX, OffsetY, 0);

    /// <summary>A window pixel in reference coordinates (may lie outside 0..1280 x 0..720 in the bars).</summary>
    public Vector2 ToReference(Point window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>A reference rectangle in window pixels, clipped to the window (for scissor clipping).</summary>
    public Rectangle ToWindow(float x, float y, float w, float h)
    {
        int x0 = (int)MathF.Floor(x * Scale + OffsetX), y0 = (int)MathF.Floor(y * Scale + OffsetY);
        int x1 = (int)MathF.Ceiling((x + w) * Scale + OffsetX), y1 = (int)MathF.Ceiling((y + h) * Scale + OffsetY);
        x0 = Math.Clamp(x0, 0, WindowWidth); x1 = Math.Clamp(x1, 0, WindowWidth);
        y0 = Math.Clamp(y0, 0, WindowHeight); y1 = Math.Clamp(y1, 0, WindowHeight);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}

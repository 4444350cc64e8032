namespace TeenPatti.Desktop.Art;

/// <summary>
/// A CPU drawing surface of premultiplied RGBA bytes. Shapes are anti-aliased from their distance fields, and a
/// feather turns the same shape into a soft shadow or glow, so the art needs no image files.
/// </summary>
public sealed class PixelCanvas
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA, row by row.</summary>
    public byte[] Pixels { get; }

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Fills the shape; <paramref name="feather"/> widens the edge into a soft fall-off of that many pixels.</summary>
    public void Fill(Shape shape, Paint paint, float feather = 0f, float opacity = 1f)
    {
        float soft = MathF.Max(feather, 1f);
        var (bx0, by0, bx1, by1) = shape.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor(bx0 - soft - 1)), y0 = Math.Max(0, (int)MathF.Floor(by0 - soft - 1));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(bx1 + soft + 1)), y1 = Math.Min(Height, (int)MathF.Ceiling(by1 + soft + 1));
        for (int y = y0; y < y1; y++)
        {
            float py = y + 0.5f;
            int row = y * Width * 4;
            for (int x = x0; x < x1; x++)
            {
                float px = x + 0.5f;
                float d = shape.Distance(px, py);
                float cover = feather > 0 ? SmoothCover(d, feather) : Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Blend(row + x * 4, paint.At(px, py), cover * opacity);
            }
        }
    }

    /// <summary>A soft drop shadow of the shape: blurred by <paramref name="blur"/>, moved by (dx, dy).</summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, float opacity) =>
        Fill(new Offset(shape, dx, dy), Rgba.Black, blur, opacity);

    /// <summary>Multiplies the existing colour by a per-pixel factor where the shape covers (texture and vignette).</summary>
    public void Modulate(Shape shape, Func<float, float, float> factor)
    {
        var (bx0, by0, bx1, by1) = shape.Bounds;
        int x0 = Math.Max(0, (int)bx0 - 1), y0 = Math.Max(0, (int)by0 - 1);
        int x1 = Math.Min(Width, (int)bx1 + 2), y1 = Math.Min(Height, (int)by1 + 2);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float cover = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cover <= 0) continue;
                float k = 1 + (factor(x + 0.5f, y + 0.5f) - 1) * cover;
                int i = (y * Width + x) * 4;
                for (int c = 0; c < 3; c++)
                    Pixels[i + c] = (byte)Math.Clamp(Pixels[i + c] * k, 0, Pixels[i + 3]);
            }
        }
    }

    private static float SmoothCover(float d, float feather)
    {
        float t = Math.Clamp(0.5f - d / (2 * feather), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private void Blend(int i, Rgba c, float cover)
    {
        float a = c.A * cover;
        float inv = 1 - a;
        Pixels[i] = (byte)MathF.Min(255, c.R * a * 255 + Pixels[i] * inv + 0.5f);
        Pixels[i + 1] = (byte)MathF.Min(255, c.G * a * 255 + Pixels[i + 1] * inv + 0.5f);
        Pixels[i + 2] = (byte)MathF.Min(255, c.B * a * 255 + Pixels[i + 2] * inv + 0.5f);
        Pixels[i + 3] = (byte)MathF.Min(255, a * 255 + Pixels[i + 3] * inv + 0.5f);
    }

    private sealed class Offset(Shape inner, float dx, float dy) : Shape
    {
        public override float Distance(float x, float y) => inner.Distance(x - dx, y - dy);

        public override (float X0, float Y0, float X1, float Y1) Bounds
        {
            get { var b = inner.Bounds; return (b.X0 + dx, b.Y0 + dy, b.X1 + dx, b.Y1 + dy); }
        }
    }
}

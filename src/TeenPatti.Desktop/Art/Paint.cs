/*
 * Gives a colour for any point, so that filling code need not know whether it has a flat colour, a
 * gradient or a function. Callers get instances from the static factories or by implicit
 * conversion from Rgba; the subclasses stay private.
 */
namespace TeenPatti.Desktop.Art;

/// <summary>The colour a shape is filled with at each pixel.</summary>
public abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba colour) => new Solid(colour);

    public static Paint Linear(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1) =>
        new LinearGradient(x0, y0, c0, x1, y1, c1);

    /// <summary>Colour <paramref name="inner"/> at the centre fading to <paramref name="outer"/> at radius r (elliptic when rx != ry).</summary>
    public static Paint Radial(float cx, float cy, float rx, float ry, Rgba inner, Rgba outer) =>
        new RadialGradient(cx, cy, rx, ry, inner, outer);

    public static Paint Custom(Func<float, float, Rgba> f) => new CustomPaint(f);

    private sealed class Solid(Rgba c) : Paint
    {
        public override Rgba At(float x, float y) => c;
    }

    private sealed class LinearGradient(float x0, float y0, Rgba c0, float x1, float y1, Rgba c1) : Paint
    {
        private readonly float _dx = x1 - x0, _dy = y1 - y0, _len2 = (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0);

        /// <summary>
        /// Projects the point onto the line from start to end: with (0, 0) to (0, 210), y = 105
        /// gives 0.5 whatever x is. The two ends must differ, as their squared distance is the
        /// divisor.
        /// </summary>
        public override Rgba At(float x, float y) =>
            Rgba.Lerp(c0, c1, ((x - x0) * _dx + (y - y0) * _dy) / _len2);
    }

    private sealed class RadialGradient(float cx, float cy, float rx, float ry, Rgba inner, Rgba outer) : Paint
    {
        public override Rgba At(float x, float y)
        {
            // Scaling by each radius turns the ellipse into a unit circle, so both radii must be
            // non-zero.
            float px = (x - cx) / rx, py = (y - cy) / ry;
            return Rgba.Lerp(inner, outer, MathF.Sqrt(px * px + py * py));
        }
    }

    private sealed class CustomPaint(Func<float, float, Rgba> f) : Paint
    {
        public override Rgba At(float x, float y) => f(x, y);
    }
}

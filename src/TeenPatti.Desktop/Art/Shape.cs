/*
 * Describes art as distance functions, which PixelCanvas samples at pixel centres and turns into
 * coverage. The static factories build the basic shapes, while Outline, Within and Grow wrap an
 * existing shape and adjust its result, so one call to Distance may run through several nested
 * shapes. Bounds limits the pixels the canvas visits, so bounds that are too small cut the shape
 * off.
 */
namespace TeenPatti.Desktop.Art;

/// <summary>A signed distance field: negative inside, positive outside, in pixels.</summary>
public abstract class Shape
{
    /// <summary>
    /// The unit must stay one pixel, because the canvas uses 0.5 - distance as coverage: full at
    /// -0.5, half on the edge, none at 0.5.
    /// </summary>
    public abstract float Distance(float x, float y);

    /// <summary>Pixel bounds that hold every point with distance below zero (before feathering).</summary>
    public abstract (float X0, float Y0, float X1, float Y1) Bounds { get; }

    /// <summary>
    /// With half-sizes equal to the radius the box has no straight sides left, so only the corner
    /// arcs remain.
    /// </summary>
    public static Shape Circle(float cx, float cy, float r) => new RoundedBox(cx, cy, r, r, r);

    /// <summary>
    /// The radius is capped at half the shorter side, beyond which the corner arcs would overlap.
    /// </summary>
    public static Shape RoundedRect(float x, float y, float w, float h, float radius) =>
        new RoundedBox(x + w / 2, y + h / 2, w / 2, h / 2, Math.Min(radius, Math.Min(w, h) / 2));

    /// <summary>A rectangle with fully round ends: the shape of a card table.</summary>
    public static Shape Stadium(float x, float y, float w, float h) => RoundedRect(x, y, w, h, Math.Min(w, h) / 2);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);

    /// <summary>The band of width <paramref name="width"/> centred on this shape's outline.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width / 2);

    /// <summary>The part of this shape inside <paramref name="other"/>.</summary>
    public Shape Within(Shape other) => new Intersection(this, other);

    /// <summary>
    /// A negative amount shrinks the shape: Grow(-4) on a circle of radius 58 gives radius 54.
    /// </summary>
    public Shape Grow(float by) => new Grown(this, by);

    /// <summary>
    /// Points go round the outline in either direction; the last one is joined back to the first.
    /// </summary>
    public static Shape Polygon(params (float X, float Y)[] points) => new PolygonShape(points);

    private sealed class RoundedBox(float cx, float cy, float hw, float hh, float r) : Shape
    {
        public override float Distance(float x, float y)
        {
            // Abs folds the four corners into one, and q is then measured from the centre of that
            // corner's arc.
            float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            // The root measures points beyond the arc centre, the Min term those deeper inside.
            // For half-sizes of 10 and r = 2, the centre gives 0 - 8 - 2 = -10.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }

        public override (float, float, float, float) Bounds => (cx - hw, cy - hh, cx + hw, cy + hh);
    }

    private sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
    {
        // First-order distance estimate: exact enough for anti-aliasing near the edge.
        public override float Distance(float x, float y)
        {
            float px = (x - cx) / rx, py = (y - cy) / ry;
            float k0 = MathF.Sqrt(px * px + py * py);
            // At the centre k1 is zero as well, so the division below would have no usable result.
            if (k0 < 1e-4f) return -MathF.Min(rx, ry);
            float gx = px / rx, gy = py / ry;
            float k1 = MathF.Sqrt(gx * gx + gy * gy);
            // With rx = 38, a point 39 to the right of the centre has k0 = 39/38 and k0 / k1 = 38,
            // which gives a distance of 1.
            return k0 * (k0 - 1) / k1;
        }

        public override (float, float, float, float) Bounds => (cx - rx, cy - ry, cx + rx, cy + ry);
    }

    private sealed class OutlineShape(Shape inner, float half) : Shape
    {
        /// <summary>
        /// Abs makes both sides of the outline count alike: half = 4 on a circle of radius 60
        /// covers 56 to 64.
        /// </summary>
        public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - half;

        public override (float, float, float, float) Bounds
        {
            get { var b = inner.Bounds; return (b.X0 - half, b.Y0 - half, b.X1 + half, b.Y1 + half); }
        }
    }

    private sealed class Intersection(Shape a, Shape b) : Shape
    {
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
        /// <summary>
        /// The overlap can't reach outside the first shape, so its bounds are enough, if sometimes
        /// larger than needed.
        /// </summary>
        public override (float, float, float, float) Bounds => a.Bounds;
    }

    private sealed class Grown(Shape inner, float by) : Shape
    {
        public override float Distance(float x, float y) => inner.Distance(x, y) - by;

        public override (float, float, float, float) Bounds
        {
            get { var b = inner.Bounds; return (b.X0 - by, b.Y0 - by, b.X1 + by, b.Y1 + by); }
        }
    }

    private sealed class PolygonShape((float X, float Y)[] v) : Shape
    {
        public override float Distance(float x, float y)
        {
            float d = float.MaxValue; bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            {
                float ex = v[i].X - v[j].X, ey = v[i].Y - v[j].Y;
                float wx = x - v[j].X, wy = y - v[j].Y;
                // The clamp keeps the nearest point on the edge itself rather than on its
                // extension. Neighbouring points must differ, or the edge length divides by zero.
                float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0, 1);
                float dx = wx - ex * t, dy = wy - ey * t;
                d = MathF.Min(d, dx * dx + dy * dy);
                // Each edge crossed by a ray to the right flips the state. The uneven comparison
                // counts a shared corner once and skips level edges, so ey is not zero here.
                if ((v[j].Y > y) != (v[i].Y > y) && x < ex * (y - v[j].Y) / ey + v[j].X) inside = !inside;
            }
            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        }

        public override (float, float, float, float) Bounds =>
            (v.Min(p => p.X), v.Min(p => p.Y), v.Max(p => p.X), v.Max(p => p.Y));
    }
}

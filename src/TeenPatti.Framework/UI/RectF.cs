using System.Numerics;

namespace TeenPatti.Framework.UI;

/// <summary>An axis-aligned rectangle; X, Y is the corner with the smallest coordinates (top-left, y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>Smallest x, same as <see cref="RectF.X"/>.</summary>
    public float Left => X;
    /// <summary>Smallest y (top, as y grows down), same as <see cref="RectF.Y"/>.</summary>
    public float Top => Y;
    /// <summary>Largest x: X + Width.</summary>
    public float Right => X + Width;
    /// <summary>Largest y (bottom, as y grows down): Y + Height.</summary>
    public float Bottom => Y + Height;
    /// <summary>The top-left corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>The bottom-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>Width and height as a vector.</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>The rect spanning from corner <paramref name="min"/> to corner <paramref name="max"/>.</summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Inclusive of the top-left edges, exclusive of the bottom-right ones, so tiled rects never share a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    /// <summary>True when the two rects share some area; rects that only touch at an edge do not overlap.</summary>
    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
}

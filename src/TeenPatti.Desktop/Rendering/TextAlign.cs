namespace TeenPatti.Desktop.Rendering;

/// <summary>Where a text sits in its rectangle: -1 start, 0 centre, 1 end, on each axis.</summary>
public readonly record struct TextAlign(int Horizontal, int Vertical)
{
    public static readonly TextAlign Centre = new(0, 0);
    public static readonly TextAlign Left = new(-1, 0);
    public static readonly TextAlign Right = new(1, 0);
    public static readonly TextAlign TopLeft = new(-1, -1);
    public static readonly TextAlign BottomLeft = new(-1, 1);
}

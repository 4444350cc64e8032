namespace TeenPatti.Desktop.Rendering;

/// <summary>Where a text sits in its rectangle: -1 start, 0 centre, 1 end, on each axis.</summary>
public readonly record struct TextAlign(int Horizontal, int Vertical)
{
}

namespace TeenPatti.Framework.UI;

/// <summary>A picture of an atlas: its size in pixels and, for nine-slice drawing, its borders (left, top, right, bottom).</summary>
public readonly record struct PictureInfo(int Width, int Height, int BorderLeft = 0, int BorderTop = 0, int BorderRight = 0, int BorderBottom = 0);

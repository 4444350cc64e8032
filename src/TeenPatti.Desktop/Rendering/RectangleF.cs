namespace TeenPatti.Desktop.Rendering;

/// <summary>A rectangle in floats (texture coordinates, reference units).</summary>
public readonly record struct RectangleF(float X, float Y, float W, float H);

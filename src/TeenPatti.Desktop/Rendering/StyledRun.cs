using Microsoft.Xna.Framework;

namespace TeenPatti.Desktop.Rendering;

/// <summary>A stretch of text in one colour (straight alpha) and weight, ready to lay out.</summary>
public readonly record struct StyledRun(string Text, Color Colour, bool Bold);

using Microsoft.Xna.Framework;

namespace TeenPatti.Desktop.Rendering;

/// <summary>A stretch of text in one colour (straight alpha), weight and slant, ready to lay out.</summary>
public readonly record struct StyledRun(string Text, Color Colour, bool Bold, bool Italic = false);

namespace TeenPatti.Desktop.Fonts;

/// <summary>The font files in use: one for ordinary text, one for bold (the same file when no bold face exists).</summary>
public sealed record FontFiles(string Regular, string Bold);

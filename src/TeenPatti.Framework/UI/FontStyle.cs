namespace TeenPatti.Framework.UI;

/// <summary>Weight and slant of text; flags, so a rich-text run's style adds to its text's.</summary>
[Flags]
public enum FontStyle
{
    /// <summary>Regular upright text.</summary>
    Normal = 0,
    /// <summary>Heavier strokes.</summary>
    Bold = 1,
    /// <summary>Slanted.</summary>
    Italic = 2,
}

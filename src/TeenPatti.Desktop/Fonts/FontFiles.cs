namespace TeenPatti.Desktop.Fonts;

/// <summary>The font files in use per face; a face without its own file uses the nearest one that exists.</summary>
public sealed record FontFiles(string Regular, string Bold, string Italic, string BoldItalic)
{
    /// <summary>One file for every face.</summary>
    public static FontFiles Single(string file) => new(file, file, file, file);
}

namespace TeenPatti.Framework.UI;

/// <summary>
/// A stretch of text with one look. <see cref="Color"/> is null where no colour tag applies, so the text's own
/// colour is used. Runs keep line breaks ("\r\n", "\n") as they are in the string.
/// </summary>
public readonly record struct TextRun(string Text, Color? Color, FontStyle Style = FontStyle.Normal);

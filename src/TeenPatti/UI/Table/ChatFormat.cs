namespace TeenPatti.UI.Table;

/// <summary>Chat line colours: each seat order has its own colour tag.</summary>
public static class ChatFormat
{
    private static readonly string[] Colors = ["blue", "green", "orange", "red", "yellow"];

    /// <summary>The line wrapped in the colour of seat order <paramref name="uiOrder"/>; unchanged outside 0..4.</summary>
    public static string Colorize(string line, int uiOrder) =>
        uiOrder >= 0 && uiOrder < Colors.Length ? $"<color={Colors[uiOrder]}>{line}</color>" : line;
}

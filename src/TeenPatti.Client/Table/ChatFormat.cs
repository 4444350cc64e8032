namespace TeenPatti.Client.Table;

/// <summary>Chat line colours: each seat order has its own colour tag.</summary>
public static class ChatFormat
{
    private static readonly string[] Colors = ["blue", "green", "orange", "red", "yellow"];

    /// <summary>
    /// The line wrapped in the colour of seat order <paramref name="uiOrder"/>; uncoloured outside 0..4. Lines are
    /// typed by players, so a '&lt;' in them is shown as '‹' and can never open a tag of the log.
    /// </summary>
    public static string Colorize(string line, int uiOrder)
    {
        string safe = line.Replace('<', '‹');
        return uiOrder >= 0 && uiOrder < Colors.Length ? $"<color={Colors[uiOrder]}>{safe}</color>" : safe;
    }
}

namespace TeenPatti.Client.Table;

/// <summary>Chat line colours: each seat order has its own colour tag.</summary>
public static class ChatFormat
{
    // Blue, green, orange, red and yellow, each lightened so that it reads on the chat's dark panel (pure red and
    // blue on black do not).
    private static readonly string[] Colors = ["#7FB2FF", "#7EE08A", "#FFB24D", "#FF7A7A", "#FFE45C"];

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

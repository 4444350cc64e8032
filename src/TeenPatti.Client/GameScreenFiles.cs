namespace TeenPatti.Client;

/// <summary>The game's screens by index (0 launch, 1 lobby, 2 table) and the layout file of each.</summary>
public static class GameScreenFiles
{
    public const int LaunchScreen = 0;
    public const int LobbyScreen = 1;
    public const int TableScreen = 2;

    /// <summary>assets/screens beside the running program.</summary>
    public static string DefaultScreensDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "screens");

    /// <summary>launch.json, lobby.json and table.json in <paramref name="directory"/> for screens 0, 1 and 2.</summary>
    public static IReadOnlyDictionary<int, string> DefaultFiles(string directory) => new Dictionary<int, string>
    {
        [LaunchScreen] = Path.Combine(directory, "launch.json"),
        [LobbyScreen] = Path.Combine(directory, "lobby.json"),
        [TableScreen] = Path.Combine(directory, "table.json"),
    };
}

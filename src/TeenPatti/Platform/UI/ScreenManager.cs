namespace TeenPatti.Platform.UI;

/// <summary>
/// The screens of the game by index (0 launch, 1 lobby, 2 table), each built from its layout file. Loading a
/// screen builds it completely, replaces the current tree and then runs the load callbacks; a file that fails
/// to build leaves the current screen in place and throws.
/// </summary>
public sealed class ScreenManager
{
    public const int LaunchScreen = 0;
    public const int LobbyScreen = 1;
    public const int TableScreen = 2;

    private readonly LayoutLoader _loader;
    private readonly IReadOnlyDictionary<int, string> _files;

    /// <param name="files">The layout file of each screen index.</param>
    public ScreenManager(LayoutLoader loader, IReadOnlyDictionary<int, string> files)
    {
        _loader = loader;
        _files = files;
    }

    /// <summary>assets/screens beside the running program.</summary>
    public static string DefaultScreensDirectory => System.IO.Path.Combine(AppContext.BaseDirectory, "assets", "screens");

    /// <summary>launch.json, lobby.json and table.json in <paramref name="directory"/> for screens 0, 1 and 2.</summary>
    public static IReadOnlyDictionary<int, string> DefaultFiles(string directory) => new Dictionary<int, string>
    {
        [LaunchScreen] = System.IO.Path.Combine(directory, "launch.json"),
        [LobbyScreen] = System.IO.Path.Combine(directory, "lobby.json"),
        [TableScreen] = System.IO.Path.Combine(directory, "table.json"),
    };

    public Screen? Current { get; private set; }

    /// <summary>The index of the current screen, -1 before the first load.</summary>
    public int CurrentIndex => Current?.Index ?? -1;

    /// <summary>Runs after every load, once the new screen is current.</summary>
    public event Action<Screen>? ScreenLoaded;

    /// <summary>Builds screen <paramref name="index"/>, makes it current, then calls <paramref name="onLoaded"/> and <see cref="ScreenLoaded"/>.</summary>
    public Screen LoadScreen(int index, Action<Screen>? onLoaded = null)
    {
        if (!_files.TryGetValue(index, out var file))
            throw new ArgumentOutOfRangeException(nameof(index), index, "no layout file for this screen index");
        var screen = new Screen(index, _loader.LoadFile(file));
        Current = screen;
        onLoaded?.Invoke(screen);
        ScreenLoaded?.Invoke(screen);
        return screen;
    }
}

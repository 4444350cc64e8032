namespace TeenPatti.Framework.UI;

/// <summary>
/// Screens by index, each built from its layout file. Loading a
/// screen builds it completely, replaces the current tree and then runs the load callbacks; a file that fails
/// to build leaves the current screen in place and throws.
/// </summary>
public sealed class ScreenManager
{
    private readonly LayoutLoader _loader;
    private readonly IReadOnlyDictionary<int, string> _files;

    /// <param name="loader">Builds each screen's tree from its file.</param>
    /// <param name="files">The layout file of each screen index.</param>
    public ScreenManager(LayoutLoader loader, IReadOnlyDictionary<int, string> files)
    {
        _loader = loader;
        _files = files;
    }

    /// <summary>The screen loaded last; null before the first load.</summary>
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

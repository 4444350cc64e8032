using TeenPatti.Client;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;

namespace TeenPatti.Testing.Headless;

/// <summary>Loads the table screen's layout into a headless scene graph for one client.</summary>
public static class TableScreens
{
    /// <summary>The table screen's layout file: beside the program, else in the repository's assets.</summary>
    public static string? FindLayoutFile()
    {
        var beside = Path.Combine(GameScreenFiles.DefaultScreensDirectory, "table.json");
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "screens", "table.json");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The client's table screen, or null when the layout file is not there.</summary>
    public static TableScreen? TryLoad(GameContext context)
    {
        var file = FindLayoutFile();
        if (file is null) return null;
        var layout = new LayoutLoader().LoadFile(file);
        return new TableScreen(layout.Root, context);
    }
}

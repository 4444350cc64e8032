using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Ads;

/// <summary>Finds a layout file of assets/screens: beside the program, else in a folder above it (a checkout).</summary>
public static class LayoutFiles
{
    /// <summary>The path of <paramref name="fileName"/>, or null when it is nowhere.</summary>
    public static string? Find(string fileName)
    {
        var beside = Path.Combine(GameScreenFiles.DefaultScreensDirectory, fileName);
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "screens", fileName);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Loads <paramref name="fileName"/>; throws when it cannot be found.</summary>
    public static LoadedLayout Load(string fileName, LayoutLoader? loader = null)
    {
        var path = Find(fileName) ?? throw new FileNotFoundException($"The layout file {fileName} is not in assets/screens.", fileName);
        return (loader ?? new LayoutLoader()).LoadFile(path);
    }
}

using System.Diagnostics;

namespace TeenPatti.Desktop.Hosting;

/// <summary>
/// The user's pictures folder, where F12 saves: what xdg-user-dir answers for PICTURES, else $XDG_PICTURES_DIR,
/// else ~/Pictures. An answer that is the home folder itself (what xdg-user-dir says when the folder is not set)
/// or not absolute is passed over.
/// </summary>
public static class PicturesFolder
{
    /// <summary>The folder, from the given sources (each may give nothing).</summary>
    public static string Resolve(Func<string?> xdgUserDir, Func<string, string?> environment, string home)
    {
        foreach (string? candidate in new[] { Safe(xdgUserDir), environment("XDG_PICTURES_DIR") })
        {
            if (candidate?.Trim() is not { Length: > 0 } folder)
                continue;
            folder = folder.Replace("$HOME", home, StringComparison.Ordinal);
            if (Path.IsPathFullyQualified(folder) && !SameFolder(folder, home))
                return folder;
        }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>The folder on this machine.</summary>
    public static string Current() =>
        Resolve(AskXdgUserDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    private static string? Safe(Func<string?> source)
    {
        try
        {
            return source();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);

    // xdg-user-dir reads ~/.config/user-dirs.dirs; where it is not installed the environment decides.
    private static string? AskXdgUserDir()
    {
        using var process = Process.Start(new ProcessStartInfo("xdg-user-dir", "PICTURES")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        });
        if (process is null)
            return null;
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(2000))
        {
            process.Kill();
            return null;
        }
        return process.ExitCode == 0 ? output : null;
    }
}

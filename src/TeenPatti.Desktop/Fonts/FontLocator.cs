using System.Diagnostics;

namespace TeenPatti.Desktop.Fonts;

/// <summary>Finds the TrueType files the game draws text with: a named file, or DejaVu Sans through fontconfig.</summary>
public static class FontLocator
{
    /// <summary>The family asked for first: it holds the four suit glyphs.</summary>
    public const string Family = "DejaVu Sans";

    /// <summary>
    /// The regular and bold font files. A named file is used for both. Returns null with a reason when none is found.
    /// </summary>
    public static FontFiles? Locate(string? fontFile, out string? error)
    {
        error = null;
        if (!string.IsNullOrEmpty(fontFile))
        {
            if (File.Exists(fontFile)) return FontFiles.Single(fontFile);
            error = $"The font file '{fontFile}' does not exist.";
            return null;
        }

        // Four look-ups at once: each is a short process start.
        var faces = new[] { "", ":bold", ":italic", ":bold:italic" }.Select(style => Task.Run(() => Match(Family + style))).ToArray();
        string? regular = faces[0].Result, bold = faces[1].Result, italic = faces[2].Result, boldItalic = faces[3].Result;
        if (regular is null)
        {
            error = $"No font found: fontconfig could not find '{Family}' (install fonts-dejavu-core and fontconfig, or name a TTF file with --font FILE).";
            return null;
        }
        return new FontFiles(regular, bold ?? regular, italic ?? regular, boldItalic ?? bold ?? italic ?? regular);
    }

    /// <summary>Asks fc-match for a pattern; null when fontconfig is missing or the match is not a TrueType file.</summary>
    private static string? Match(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null) return null;
            string file = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            bool trueType = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && trueType && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fc-match is not installed
        }
    }
}

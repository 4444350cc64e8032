using System.Diagnostics;

namespace TeenPatti.Desktop.Tests.Window;

/// <summary>Starts the built game as its own process, under Xvfb when there is no display, and waits for it.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The game's dll built next to this test (same configuration).</summary>
    public static string GameDll()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TeenPatti.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("The repository root (TeenPatti.slnx) was not found above " + AppContext.BaseDirectory);
        string dll = Path.Combine(dir.FullName, "src", "TeenPatti.Desktop", "bin", configuration, "net10.0", "TeenPatti.Desktop.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("The game is not built: " + dll);
        return dll;
    }

    /// <summary>Runs the game with arguments; a window needs a display, so without DISPLAY it runs under xvfb-run.</summary>
    public static Result Run(IEnumerable<string> gameArgs, TimeSpan timeout)
    {
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay)
        {
            info.FileName = "dotnet";
        }
        else
        {
            string? xvfbRun = FindOnPath("xvfb-run");
            if (xvfbRun is null || FindOnPath("Xvfb") is null)
            {
                throw new InvalidOperationException(
                    "No DISPLAY is set and Xvfb is not installed: install xvfb and xauth (apt-get install xvfb xauth; .ci/run does this) to run the window test.");
            }

            info.FileName = xvfbRun;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(GameDll());
        foreach (var a in gameArgs) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        using var process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds} s.\n{error.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Waits until a running game has saved <paramref name="file"/> (a scripted "shot:" step marks how far it got);
    /// fails with its errors when it ends first or the time runs out.
    /// </summary>
    public static async Task WhenSaved(string file, Task<Result> game, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!File.Exists(file) && !game.IsCompleted && DateTime.UtcNow < until)
            await Task.Delay(100);
        if (!File.Exists(file))
            throw new TimeoutException($"The game did not save {Path.GetFileName(file)}.\n" + (game.IsCompleted ? (await game).Error : ""));
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

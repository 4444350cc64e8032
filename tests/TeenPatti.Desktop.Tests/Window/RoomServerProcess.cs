using System.Diagnostics;

namespace TeenPatti.Desktop.Tests.Window;

/// <summary>The built room server as a process of its own on a free loopback port; stopped when disposed.</summary>
public sealed class RoomServerProcess : IDisposable
{
    private readonly Process _process;

    private readonly string _folder;

    private RoomServerProcess(Process process, Uri url, string folder)
    {
        _process = process;
        Url = url;
        _folder = folder;
    }

    public Uri Url { get; }

    public static RoomServerProcess Start()
    {
        string dll = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!.Replace("TeenPatti.Desktop", "TeenPatti.RoomServer"), "TeenPatti.RoomServer.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("The room server is not built: " + dll);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Stores and keys of its own: two servers started at once must not share (or wait on) one another's files.
        string folder = Directory.CreateTempSubdirectory("tp-server-").FullName;
        foreach (var a in new[]
                 {
                     dll, "--urls", "http://127.0.0.1:0", "--Leaderboard:DatabasePath", Path.Combine(folder, "leaderboard.db"),
                     "--Accounts:DatabasePath", Path.Combine(folder, "accounts.db"), "--Accounts:KeyFolder", Path.Combine(folder, "keys"),
                 })
        {
            info.ArgumentList.Add(a);
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("The room server did not start.");
        var listening = new TaskCompletionSource<Uri>();
        process.OutputDataReceived += (_, e) =>
        {
            const string marker = "Now listening on: ";
            int at = e.Data?.IndexOf(marker, StringComparison.Ordinal) ?? -1;
            if (at >= 0) listening.TrySetResult(new Uri(e.Data![(at + marker.Length)..].Trim()));
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The room server did not report its address.");
        }
        return new RoomServerProcess(process, listening.Task.Result, folder);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

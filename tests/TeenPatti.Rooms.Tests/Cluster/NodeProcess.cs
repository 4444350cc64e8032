/*
 * Runs a room server executable as a child process and hands it to a test once its /health address
 * answers ok. Start is the one way to get an instance, since the constructor is private, so a
 * caller holds a node that has already answered. A test then ends it abruptly or by signal, waits
 * for the exit, and may read the exit code after that. Dispose kills a node that still runs before
 * it releases the handle.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TeenPatti.Rooms.Tests.Cluster;

/// <summary>
/// A node of the cluster in a process of its own (the room server beside the tests), so a test can kill it outright
/// or send it SIGTERM as an operator would.
/// </summary>
public sealed class NodeProcess : IDisposable
{
    private const int SigTerm = 15;
    private readonly Process process;

    private NodeProcess(Process process, Uri url)
    {
        this.process = process;
        Url = url;
    }

    public Uri Url { get; }

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Process.ExitCode throws while the process still runs, so wait for the exit first.
    /// </summary>
    public int ExitCode => process.ExitCode;

    public static NodeProcess Start(IReadOnlyDictionary<string, string?> settings)
    {
        var port = RedisProcess.FreePort();
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "TeenPatti.RoomServer"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{port}");
        // A setting becomes one argument, for example --RoomServer:KeepAliveIntervalSeconds=0.5,
        // and a null value leaves nothing after the equals sign.
        foreach (var (key, value) in settings)
            info.ArgumentList.Add($"--{key}={value}");
        var process = Process.Start(info) ?? throw new InvalidOperationException("the node did not start");
        // Redirected output has to be read, or the node would block on a write once the pipe is
        // full; the lines are thrown away.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var node = new NodeProcess(process, new Uri($"http://127.0.0.1:{port}"));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"the node exited with code {process.ExitCode}");
            try
            {
                // A refused connection or an error status throws HttpRequestException, and a probe
                // over 2 seconds throws TaskCanceledException. Both mean not ready yet, so the
                // loop tries again.
                var health = http.GetStringAsync(new Uri(node.Url, "/health")).GetAwaiter().GetResult();
                if (health.Contains("\"status\":\"ok\"", StringComparison.Ordinal)) return node;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (watch.Elapsed > TimeSpan.FromSeconds(30))
            {
                node.Dispose();
                throw new TimeoutException("the node did not answer /health");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>kill -9: no goodbye, no leaving the membership.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit(5000);
    }

    /// <summary>What an operator's stop sends: the node drains and exits.</summary>
    public void Terminate()
    {
        // The C function kill returns 0 when the signal was sent. This does not wait for the node
        // to stop; WaitForExit does.
        if (SendSignal(process.Id, SigTerm) != 0)
            throw new InvalidOperationException("SIGTERM could not be sent");
    }

    public bool WaitForExit(TimeSpan within) => process.WaitForExit(within);

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}

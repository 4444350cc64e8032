using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TeenPatti.LoadTest;

/// <summary>
/// A server under test in its own process (this executable in server mode), so the client load does not share
/// its thread pool. Killed on dispose.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    /// <summary>Asks the server to collect its heap once, between the clients joining and the traffic.</summary>
    public const string SettleCommand = "settle";

    /// <summary>Asks the server to print what its collector saw since the last settle.</summary>
    public const string StatsCommand = "stats";

    /// <summary>The server's answer once it has.</summary>
    public const string SettledReply = "settled";

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private readonly Process _process;
    private TaskCompletionSource? _settled;

    private ServerProcess(Process process, Uri url)
    {
        _process = process;
        Url = url;
    }

    public Uri Url { get; }

    /// <summary>The server's process id.</summary>
    public int Id => _process.Id;

    /// <summary>Processor time the server has used so far.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>
    /// Starts this executable with <c>--serve kind --port P</c> and <paramref name="extra"/> (on <paramref name="cores"/>,
    /// a taskset list, if given) and waits until /health answers.
    /// </summary>
    /// <param name="environment">Runtime settings of the child beyond the room server's own.</param>
    public static async Task<ServerProcess> StartAsync(string kind, TextWriter log, IEnumerable<string>? extra = null, string? cores = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var port = FreeLoopbackPort();
        var url = new Uri($"http://127.0.0.1:{port}");
        var info = ChildProcess.Info(cores, [.. new[] { "--serve", kind, "--port", port.ToString() }.Concat(extra ?? [])]);
        // The room server's own runtime settings (its project file), which this executable does not carry.
        info.Environment["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "0";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;

        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the server process");
        ServerProcess? server = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == SettledReply) server?._settled?.TrySetResult();
            else if (e.Data is { Length: > 0 }) log.WriteLine($"[{kind}] {e.Data}");
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) log.WriteLine($"[{kind}] {e.Data}"); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        server = new ServerProcess(process, url);

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < StartTimeout)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"{kind} server exited with code {process.ExitCode}");
            try
            {
                if ((await http.GetAsync(new Uri(url, "/health"))).IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        await server.DisposeAsync();
        throw new TimeoutException($"{kind} server did not answer /health within {StartTimeout.TotalSeconds} s");
    }

    /// <summary>Has the server collect its heap, and waits until it has (bounded).</summary>
    public async Task SettleAsync()
    {
        _settled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await _process.StandardInput.WriteLineAsync(SettleCommand);
        await _process.StandardInput.FlushAsync();
        await _settled.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>Sends one line to the server's standard input (a command its server mode knows).</summary>
    public async Task CommandAsync(string line)
    {
        await _process.StandardInput.WriteLineAsync(line);
        await _process.StandardInput.FlushAsync();
    }

    internal static int FreeLoopbackPort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        // Closing standard input asks the server to stop; a server that does not is killed.
        try { _process.StandardInput.Close(); } catch (IOException) { }
        using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            try { await _process.WaitForExitAsync(wait.Token); }
            catch (OperationCanceledException) { }
        }
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}

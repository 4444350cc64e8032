using System.Diagnostics;
using System.Globalization;

namespace TeenPatti.LoadTest;

/// <summary>
/// One load-generator process of a cluster run: its slice of the clients (whole rooms), joined, then traffic at
/// the parent's word; its samples go back to the parent on standard output. One process holds only so many
/// sockets and keeps up with only so many clients, so a large run takes several.
/// </summary>
public static class LoadSlice
{
    /// <summary>
    /// Clients one load-generator process drives at most: a socket each (a client that follows its room closes
    /// the first before it opens the second), half the open-file limit less a reserve, and no more than one
    /// process keeps up with; fewer processes are fewer collector heaps and pools beside the nodes.
    /// </summary>
    public static int MaxClientsPerProcess { get; } =
        (int)Math.Clamp(((TeenPatti.RoomServer.Hosting.DescriptorBudget.ProcessLimit() ?? 20_000) - 1024) / 2, 500, 9000);

    // LOADTEST_CLIENT=signalr: the clients on the game's own SignalR link, at up to three times the load generators' cost.
    private static readonly bool GameClientStack = Environment.GetEnvironmentVariable("LOADTEST_CLIENT") == "signalr";

    /// <summary>
    /// Parent and child run the same program, so these markers define both ends of the exchange;
    /// other output lines go to the parent's log.
    /// </summary>
    private const string JoinedLine = "slice-joined";
    private const string GoLine = "go";
    private const string ResultPrefix = "slice-result ";
    private const string SamplesPrefix = "slice-samples ";

    /// <summary>The child's side: drive clients [from, from + count) over <paramref name="nodes"/>.</summary>
    public static async Task<int> DriveAsync(IReadOnlyList<Uri> nodes, int from, int count, double seconds)
    {
        if (Environment.GetEnvironmentVariable("DOTNET_ThreadPool_ForceMinWorkerThreads") is null)
            ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), Environment.ProcessorCount * 8);
        var run = new LoadRun("slice" + from, count, seconds, i => GameClientStack
            ? new RoomLoadClient(nodes[(from + i) % nodes.Count], from + i, follow: true)
            : new HubSocketLoadClient(nodes[(from + i) % nodes.Count], from + i),
            [], Console.Out)
        {
            IndexOffset = from,
            BeforeTraffic = async () =>
            {
                Console.WriteLine(JoinedLine);
                await Task.Run(Console.In.ReadLine);
            },
        };
        // This process's own processor use over the traffic: a load generator short of cores shows in the tail.
        var self = Process.GetCurrentProcess();
        TimeSpan cpuFrom = default;
        long wallFrom = 0;
        double cores = 0;
        var phase = new LoadPhase("slice" + from,
            Start: () =>
            {
                self.Refresh();
                cpuFrom = self.TotalProcessorTime;
                wallFrom = Stopwatch.GetTimestamp();
                return Task.CompletedTask;
            },
            Stop: () =>
            {
                self.Refresh();
                cores = (self.TotalProcessorTime - cpuFrom).TotalSeconds / Stopwatch.GetElapsedTime(wallFrom).TotalSeconds;
                return Task.CompletedTask;
            });
        var result = (await run.RunAsync([phase]))[0];
        Console.WriteLine(result);
        if (RoomLoadClient.BusyAnswers > 0)
            Console.WriteLine($"joins answered 'cluster unavailable' and tried again: {RoomLoadClient.BusyAnswers}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ResultPrefix}{result.CallsSent} {result.Deliveries} {result.ExpectedDeliveries} {result.Disconnected} {result.Seconds} {cores} " +
            $"{Process.GetCurrentProcess().PeakWorkingSet64}"));
        Console.WriteLine(SamplesPrefix + run.Histogram.Dump());
        return 0;
    }

    /// <summary>The parent's side: several slices at once, started together once all have joined.</summary>
    public sealed class Fleet : IAsyncDisposable
    {
        private readonly List<(Process Process, TaskCompletionSource Joined, TaskCompletionSource Done)> _slices = [];
        private readonly TextWriter _log;
        /// <summary>
        /// Totals over the slices, added to by output handlers that can run at the same time for
        /// different processes.
        /// </summary>
        private long _sent;
        private long _delivered;
        private long _expected;
        private int _disconnected;
        private double _seconds;

        public Fleet(IReadOnlyList<Uri> nodes, int clients, double seconds, TextWriter log)
        {
            _log = log;
            var processes = (clients + MaxClientsPerProcess - 1) / MaxClientsPerProcess;
            var rooms = (clients + 4) / 5;
            var from = 0;
            for (var p = 0; p < processes; p++)
            {
                // Shares out whole rooms, since a room split between processes would break the
                // count of expected deliveries. For 10003 clients there are 3 processes and 2001
                // rooms, 667 each: 3335, 3335, then 3333, where the minimum trims the last, partly
                // filled room.
                var count = Math.Min(clients - from, (rooms * (p + 1) / processes - rooms * p / processes) * 5);
                Start(nodes, from, count, seconds);
                from += count;
            }
        }

        public LatencyHistogram Samples { get; } = new();

        public int Processes => _slices.Count;

        /// <summary>Cores the load generators used over the traffic, all together.</summary>
        public double LoadGeneratorCores { get; private set; }

        /// <summary>The load generators' peak resident memory, all together, in bytes.</summary>
        public long LoadGeneratorPeakBytes { get; private set; }

        /// <summary>
        /// Throws TimeoutException when the time runs out, but leaves the processes running until
        /// disposal.
        /// </summary>
        public Task JoinedAsync(TimeSpan within) => Task.WhenAll(_slices.Select(s => s.Joined.Task)).WaitAsync(within);

        public void Go()
        {
            foreach (var (process, _, _) in _slices)
            {
                process.StandardInput.WriteLine(GoLine);
                process.StandardInput.Flush();
            }
        }

        /// <summary>
        /// Percentiles come from the merged histogram, because those of separate slices cannot be
        /// combined. Send errors and server processor time are not reported by the slices and are
        /// given as 0.
        /// </summary>
        public async Task<LoadResult> DoneAsync(int clients)
        {
            await Task.WhenAll(_slices.Select(s => s.Done.Task));
            return new LoadResult("cluster", clients, _seconds, _sent, _delivered, _expected, 0, _disconnected,
                Samples.PercentileMs(0.50), Samples.PercentileMs(0.99), Samples.MaxMs, 0);
        }

        private void Start(IReadOnlyList<Uri> nodes, int from, int count, double seconds)
        {
            var info = new ProcessStartInfo
            {
                FileName = Environment.ProcessPath!,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Idle pool threads sleep, as in the servers: spinning ones take the cores the others' frames wait for.
            info.Environment["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "0";
            foreach (var (name, value) in ClusterBench.LoadGeneratorRuntime)
                info.Environment[name] = value;
            if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
                info.ArgumentList.Add(typeof(LoadSlice).Assembly.Location);
            foreach (var a in new[]
                     {
                         "--drive", string.Join(',', nodes), "--slice-from", from.ToString(CultureInfo.InvariantCulture),
                         "--clients", count.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                     })
                info.ArgumentList.Add(a);
            var process = Process.Start(info) ?? throw new InvalidOperationException("could not start a load generator");
            var joined = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                if (line == JoinedLine) joined.TrySetResult();
                else if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
                {
                    var f = line[ResultPrefix.Length..].Split(' ');
                    Interlocked.Add(ref _sent, long.Parse(f[0], CultureInfo.InvariantCulture));
                    Interlocked.Add(ref _delivered, long.Parse(f[1], CultureInfo.InvariantCulture));
                    Interlocked.Add(ref _expected, long.Parse(f[2], CultureInfo.InvariantCulture));
                    Interlocked.Add(ref _disconnected, int.Parse(f[3], CultureInfo.InvariantCulture));
                    _seconds = double.Parse(f[4], CultureInfo.InvariantCulture);
                    lock (_slices)
                    {
                        LoadGeneratorCores += double.Parse(f[5], CultureInfo.InvariantCulture);
                        LoadGeneratorPeakBytes += long.Parse(f[6], CultureInfo.InvariantCulture);
                    }
                }
                else if (line.StartsWith(SamplesPrefix, StringComparison.Ordinal))
                {
                    Samples.Add(line[SamplesPrefix.Length..]);
                    done.TrySetResult();
                }
                else _log.WriteLine($"[load {from}] {line}");
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) _log.WriteLine($"[load {from}] {e.Data}"); };
            process.Exited += (_, _) =>
            {
                // What it wrote last (why it ended) is read to its end before the run is failed.
                process.WaitForExit();
                joined.TrySetException(new InvalidOperationException($"load generator {from} exited with code {process.ExitCode}"));
                done.TrySetException(new InvalidOperationException($"load generator {from} exited with code {process.ExitCode} without its samples"));
            };
            process.EnableRaisingEvents = true;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            _slices.Add((process, joined, done));
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var (process, _, _) in _slices)
            {
                // Closing the input also frees a child still waiting for its start line. Each
                // process then gets ten seconds to exit before it is killed with its children.
                try { process.StandardInput.Close(); } catch (IOException) { }
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                try { await process.WaitForExitAsync(wait.Token); }
                catch (OperationCanceledException) { process.Kill(entireProcessTree: true); }
                process.Dispose();
            }
        }
    }
}

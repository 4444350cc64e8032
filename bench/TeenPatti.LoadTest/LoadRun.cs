using System.Diagnostics;

namespace TeenPatti.LoadTest;

/// <summary>
/// Runs the traffic: clients in rooms of five, each sending one call to the others once a second, the sends of
/// all clients spread evenly over the second. Latency is measured from send to each receipt in this process.
/// </summary>
public sealed class LoadRun
{
    private const int RoomSize = 5;
    private const int ConnectConcurrency = 64;
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromMinutes(4);
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan KeepAliveSweep = TimeSpan.FromSeconds(1);

    private readonly string _target;
    private readonly int _clients;
    private readonly double _seconds;
    private readonly Func<int, ILoadClient> _factory;
    private readonly TextWriter _log;

    private readonly IReadOnlyList<ServerProcess> _servers;
    private TimeSpan _cpuAtMeasureStart;
    private TimeSpan _cpuAtEnd;

    /// <param name="server">The server under load: settled before the traffic, its processor time costs the window.</param>
    public LoadRun(string target, int clients, double seconds, Func<int, ILoadClient> factory, ServerProcess server, TextWriter log)
        : this(target, clients, seconds, factory, [server], log)
    {
    }

    /// <param name="servers">The nodes under load, all settled before the traffic; their processor time adds up.</param>
    public LoadRun(string target, int clients, double seconds, Func<int, ILoadClient> factory, IReadOnlyList<ServerProcess> servers, TextWriter log)
    {
        _servers = servers;
        _target = target;
        _clients = clients;
        _seconds = seconds;
        _factory = factory;
        _log = log;
    }

    /// <summary>Work run beside the traffic (lobby probes), from its start until it ends.</summary>
    public Func<CancellationToken, Task>? DuringTraffic { get; init; }

    /// <summary>
    /// In place of settling the servers before the traffic: a load-generator process that runs one slice of a run
    /// says it has joined and waits for the word to start.
    /// </summary>
    public Func<Task>? BeforeTraffic { get; init; }

    /// <summary>Called as each phase's measured window opens and as it closes (on the sending thread).</summary>
    public Action? WindowOpened { get; init; }

    /// <inheritdoc cref="WindowOpened"/>
    public Action? WindowClosed { get; init; }

    /// <summary>The first client's number in the whole run (this process's slice starts there; a multiple of five).</summary>
    public int IndexOffset { get; init; }

    /// <summary>The last run's samples.</summary>
    public LatencyHistogram Histogram { get; private set; } = new();

    public async Task<LoadResult> RunAsync() => (await RunAsync([new LoadPhase(_target)]))[0];

    /// <summary>
    /// Joins the clients once, then runs the traffic once per phase, each with its own figures; a phase's start
    /// and stop (a flood beside it) run around its traffic.
    /// </summary>
    public async Task<IReadOnlyList<LoadResult>> RunAsync(IReadOnlyList<LoadPhase> phases)
    {
        var histogram = Histogram = new LatencyHistogram();
        long measureFrom = long.MaxValue;
        long measureTo = long.MaxValue;
        long delivered = 0;

        var clients = new ILoadClient[_clients];
        for (var i = 0; i < _clients; i++)
        {
            var client = _factory(i);
            client.Received += sentAt =>
            {
                var now = Stopwatch.GetTimestamp();
                if (sentAt < Volatile.Read(ref measureFrom) || sentAt >= Volatile.Read(ref measureTo)) return;
                Volatile.Read(ref histogram).RecordTicks(now - sentAt);
                Interlocked.Increment(ref delivered);
            };
            clients[i] = client;
        }

        using var keepAlive = new Timer(_ =>
        {
            foreach (var client in clients) client.KeepAliveIfIdle();
        }, null, KeepAliveSweep, KeepAliveSweep);
        try
        {
            var connectWatch = Stopwatch.StartNew();
            using (var cancel = new CancellationTokenSource(ConnectTimeout))
            {
                // Openers first, so that every room exists before its other four join.
                await JoinAllAsync(clients, i => i % RoomSize == 0, cancel.Token);
                await JoinAllAsync(clients, i => i % RoomSize != 0, cancel.Token);
            }
            _log.WriteLine($"{_target}: {_clients} clients joined in {connectWatch.Elapsed.TotalSeconds:F1} s");
            // Measure the steady state: what joining allocated is collected here, on both sides, not mid-run.
            if (BeforeTraffic is { } before)
                await before();
            else
                await Task.WhenAll(_servers.Select(s => s.SettleAsync()));
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

            var results = new List<LoadResult>();
            foreach (var phase in phases)
            {
                Volatile.Write(ref histogram, Histogram = new LatencyHistogram());
                Interlocked.Exchange(ref delivered, 0);
                Volatile.Write(ref measureFrom, long.MaxValue);
                Volatile.Write(ref measureTo, long.MaxValue);
                if (phase.Start is not null) await phase.Start();
                using var stopBeside = new CancellationTokenSource();
                var beside = DuringTraffic is { } work ? Task.Run(() => work(stopBeside.Token)) : Task.CompletedTask;

                var gcBefore = GC.CollectionCount(0);
                var pauseBefore = GC.GetTotalPauseDuration();
                var (sent, errors, window) = RunTraffic(clients, ref measureFrom);
                Volatile.Write(ref measureTo, Stopwatch.GetTimestamp());
                stopBeside.Cancel();
                await beside;
                _log.WriteLine($"{phase.Name}: load generator collections during traffic={GC.CollectionCount(0) - gcBefore} " +
                               $"pause_ms={(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:F0}");

                // Receivers of each call: the rest of its room.
                long expected = 0;
                foreach (var (index, count) in sent)
                    expected += count * (Math.Min(_clients, (index / RoomSize + 1) * RoomSize) - index / RoomSize * RoomSize - 1);
                var drain = Stopwatch.StartNew();
                while (Interlocked.Read(ref delivered) < expected && drain.Elapsed < DrainTimeout)
                    await Task.Delay(20);
                if (phase.Stop is not null) await phase.Stop();

                var disconnected = clients.Count(c => !c.Connected);
                results.Add(new LoadResult(phase.Name, _clients, window, sent.Sum(s => s.Value), Interlocked.Read(ref delivered),
                    expected, errors, disconnected, histogram.PercentileMs(0.50), histogram.PercentileMs(0.99),
                    histogram.MaxMs, (_cpuAtEnd - _cpuAtMeasureStart).TotalSeconds));
            }
            return results;
        }
        finally
        {
            await Parallel.ForEachAsync(clients, new ParallelOptions { MaxDegreeOfParallelism = ConnectConcurrency },
                async (c, _) => await c.DisposeAsync());
        }
    }

    private TimeSpan ProcessorTime() => _servers.Count == 0 ? TimeSpan.Zero : _servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.ProcessorTime);

    private async Task JoinAllAsync(ILoadClient[] clients, Func<int, bool> which, CancellationToken cancel)
    {
        var indices = Enumerable.Range(0, clients.Length).Where(which);
        await Parallel.ForEachAsync(indices, new ParallelOptions
        {
            MaxDegreeOfParallelism = ConnectConcurrency,
            CancellationToken = cancel,
        }, async (i, ct) => await clients[i].JoinAsync(RoomName(i), i % RoomSize == 0, ct));
    }

    private string RoomName(int client) => "load" + (IndexOffset + client) / RoomSize;

    /// <summary>
    /// The order in which clients take their turn within each second: one member of every room, then the next
    /// member of every room, and so on, so that the five of a table send a fifth of a second apart, not back to back.
    /// </summary>
    private static int[] SendOrder(int clients)
    {
        var rooms = (clients + RoomSize - 1) / RoomSize;
        var order = new List<int>(clients);
        for (var member = 0; member < RoomSize; member++)
            for (var room = 0; room < rooms; room++)
                if (room * RoomSize + member < clients)
                    order.Add(room * RoomSize + member);
        return [.. order];
    }

    /// <summary>Sends on one thread at evenly spread instants (to the millisecond); samples count from the end of the warm-up.</summary>
    private (Dictionary<int, long> Sent, long Errors, double WindowSeconds) RunTraffic(ILoadClient[] clients, ref long measureFrom)
    {
        var frequency = Stopwatch.Frequency;
        var interval = (double)frequency / clients.Length; // ticks between two sends
        var warmUp = Math.Min(2.0, _seconds / 4);
        var start = Stopwatch.GetTimestamp() + frequency / 10;
        var measureStart = start + (long)(warmUp * frequency);
        var end = start + (long)(_seconds * frequency);
        Volatile.Write(ref measureFrom, measureStart);

        var order = SendOrder(clients.Length);
        var sent = new Dictionary<int, long>();
        long errors = 0;
        long k = 0;
        var cpuSampled = false;
        while (true)
        {
            if (!cpuSampled && Stopwatch.GetTimestamp() >= measureStart)
            {
                _cpuAtMeasureStart = ProcessorTime();
                WindowOpened?.Invoke();
                cpuSampled = true;
            }
            var due = start + (long)(k * interval);
            if (due >= end) break;
            var now = Stopwatch.GetTimestamp();
            if (due > now)
            {
                // Sleeps rather than spins: the sends due within a millisecond go out together, and the core a
                // spinning sender took (one per load generator) stays with the servers and the receivers.
                Thread.Sleep(1);
                continue;
            }
            var index = order[(int)(k % clients.Length)];
            k++;
            var client = clients[index];
            if (!client.Connected) continue;
            var stamp = Stopwatch.GetTimestamp();
            if (stamp >= measureStart)
                sent[index] = sent.GetValueOrDefault(index) + 1;
            try
            {
                var task = client.SendAsync(stamp);
                if (!task.IsCompletedSuccessfully)
                    task.ContinueWith(t => Interlocked.Increment(ref errors), TaskContinuationOptions.OnlyOnFaulted);
            }
            catch (Exception)
            {
                Interlocked.Increment(ref errors);
            }
        }
        _cpuAtEnd = ProcessorTime();
        WindowClosed?.Invoke();
        return (sent, Interlocked.Read(ref errors), _seconds - warmUp);
    }
}

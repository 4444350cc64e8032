using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TeenPatti.RoomServer;
using TeenPatti.RoomServer.Hosting;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.LoadTest;

/// <summary>
/// The cluster run: a redis-server and K room-server nodes as child processes, the clients spread over the nodes
/// (a join that reaches another node than its room's follows the room there), lobby probes beside the traffic, and
/// one node alone at the same load per node in the same run, for the ratio.
/// </summary>
public static class ClusterBench
{
    private const string ProbeVersion = "load";

    // A dozen .NET processes on one machine: the nodes' server collector with a few heaps, none pinned to cores.
    // At a heap per core each, a node held 2.9 GB, the machine's free memory fell to a sixth, and most of the
    // nodes' collections were full ones with pauses near a second.
    // LOADTEST_NODE_X=V (LOADTEST_GENERATOR_X=V) in this process's environment adds or replaces X=V for the nodes
    // (the load generators), to try other runtime settings without a build.
    internal static readonly IReadOnlyDictionary<string, string> NodeRuntime = WithOverrides("LOADTEST_NODE_", new()
    {
        ["DOTNET_GCHeapCount"] = "4",
        ["DOTNET_GCNoAffinitize"] = "1",
    });

    // The load generators on the workstation collector: with server heaps, 9,000 sockets' worth of garbage from
    // joining kept 2.3 GB resident in each, 11.7 GB over five (8.6 GB on the workstation collector).
    internal static readonly IReadOnlyDictionary<string, string> LoadGeneratorRuntime = WithOverrides("LOADTEST_GENERATOR_", new()
    {
        ["DOTNET_gcServer"] = "0",
    });

    private static Dictionary<string, string> WithOverrides(string prefix, Dictionary<string, string> settings)
    {
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            if (e.Key is string name && name.StartsWith(prefix, StringComparison.Ordinal) && e.Value is string value)
                settings[name[prefix.Length..]] = value;
        }
        return settings;
    }
    // Within the room-create quota of one connection (30 a minute).
    private static readonly TimeSpan ProbeEvery = TimeSpan.FromSeconds(2.5);

    public static async Task<int> RunAsync(int nodes, int clients, double seconds, TextWriter log)
    {
        var perNode = clients / nodes;
        // Each node is told what it must hold; one that the open-file limit cannot give it that is a failed run, said now.
        var maxConnections = perNode + perNode / 10 + 64;
        var caps = ConnectionCaps.From(new ConfigurationBuilder().Build(), new RoomServerOptions { MaxConnections = maxConnections },
            DescriptorBudget.ForThisProcess());
        if (caps.Clamped)
        {
            log.WriteLine($"A node would need {maxConnections} room connections; the open-file limit ({DescriptorBudget.ProcessLimit()}, " +
                          $"ulimit -n) allows {caps.Hub}. Raise it, or use more nodes.");
            return 2;
        }
        string[] capped = ["--max-connections", maxConnections.ToString(CultureInfo.InvariantCulture)];

        // One node alone at the same load per node, driven the same way (load-generator processes of the same size).
        LoadResult single;
        await using (var alone = await ServerProcess.StartAsync("rooms", log, capped, environment: NodeRuntime))
        {
            single = await DriveAsync("single", [[alone]], perNode, seconds, null, log);
        }

        // As many lone nodes as the cluster has, side by side and not clustered, at the same load per node: the same
        // work on this one machine's cores as the cluster's, so what sets the cluster apart from them is the cluster.
        LoadResult sideBySide;
        var lone = new List<ServerProcess>();
        try
        {
            for (var i = 0; i < nodes; i++)
                lone.Add(await ServerProcess.StartAsync("rooms", log, capped, environment: NodeRuntime));
            sideBySide = await DriveAsync("side_by_side", lone.Select(n => (IReadOnlyList<ServerProcess>)[n]).ToList(), perNode, seconds, null, log);
        }
        finally
        {
            foreach (var server in lone)
                await server.DisposeAsync();
        }

        using var redis = RedisChild.Start();
        var servers = new List<ServerProcess>();
        try
        {
            for (var i = 0; i < nodes; i++)
            {
                servers.Add(await ServerProcess.StartAsync("node", log,
                    ["--redis", redis.ConnectionString, "--silo-port", ServerProcess.FreeLoopbackPort().ToString(CultureInfo.InvariantCulture), .. capped],
                    environment: NodeRuntime));
            }
            await WaitForMembersAsync(servers, nodes);
            var converge = new List<double>();
            var result = await DriveAsync("cluster", [servers], clients, seconds, converge, log);
            var delivered = result.ExpectedDeliveries == 0 ? 0 : (double)result.Deliveries / result.ExpectedDeliveries;
            var convergeMs = converge.Count == 0 ? double.NaN : converge.Max();
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"lobby probes={converge.Count} median_ms={Median(converge):F1} max_ms={convergeMs:F1}"));
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"nodes={nodes} clients={clients} p50_ms={result.P50Ms:F2} p99_ms={result.P99Ms:F2} delivered={delivered:F4} " +
                $"lobby_converge_ms={convergeMs:F0} single_node_p99_ms={single.P99Ms:F2} ratio={result.P99Ms / single.P99Ms:F2} " +
                $"side_by_side_p99_ms={sideBySide.P99Ms:F2} side_by_side_ratio={result.P99Ms / sideBySide.P99Ms:F2}"));
            return delivered >= 0.999 && single.Deliveries >= single.ExpectedDeliveries * 0.999
                && sideBySide.Deliveries >= sideBySide.ExpectedDeliveries * 0.999 ? 0 : 1;
        }
        finally
        {
            foreach (var server in servers)
                await server.DisposeAsync();
        }
    }

    /// <summary>
    /// <paramref name="clients"/> clients over each group of servers from load-generator processes of its own: all
    /// join, the servers settle, then the traffic of every group at once, with the lobby probes beside it when
    /// <paramref name="converge"/> takes their figures.
    /// </summary>
    private static async Task<LoadResult> DriveAsync(string name, IReadOnlyList<IReadOnlyList<ServerProcess>> groups, int clients,
        double seconds, List<double>? converge, TextWriter log)
    {
        var servers = groups.SelectMany(g => g).ToList();
        var fleets = groups.Select(g => new LoadSlice.Fleet(g.Select(s => s.Url).ToArray(), clients, seconds, log)).ToList();
        LoadResult result;
        try
        {
            log.WriteLine($"{name}: {fleets.Sum(f => f.Processes)} load-generator processes");
            var watch = Stopwatch.StartNew();
            await Task.WhenAll(fleets.Select(f => f.JoinedAsync(TimeSpan.FromMinutes(5))));
            log.WriteLine($"{name}: {clients * groups.Count} clients joined in {watch.Elapsed.TotalSeconds:F1} s");
            await Task.WhenAll(servers.Select(s => s.SettleAsync()));
            log.WriteLine($"{name}: before the traffic {Machine.Describe()}");
            var cpuBefore = servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.ProcessorTime);
            foreach (var fleet in fleets)
                fleet.Go();
            using var stopProbes = new CancellationTokenSource();
            var probes = converge is null ? Task.CompletedTask : ProbeLobbyAsync(servers[0].Url, servers[^1].Url, converge, stopProbes.Token);
            var parts = await Task.WhenAll(fleets.Select(f => f.DoneAsync(clients)));
            stopProbes.Cancel();
            await probes;
            var cpu = servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.ProcessorTime) - cpuBefore;
            var samples = new LatencyHistogram();
            foreach (var fleet in fleets)
                samples.Add(fleet.Samples.Dump());
            result = new LoadResult(name, clients * groups.Count, parts.Max(p => p.Seconds), parts.Sum(p => p.CallsSent),
                parts.Sum(p => p.Deliveries), parts.Sum(p => p.ExpectedDeliveries), 0, parts.Sum(p => p.Disconnected),
                samples.PercentileMs(0.50), samples.PercentileMs(0.99), samples.MaxMs, cpu.TotalSeconds);
            log.WriteLine($"{name}: after the traffic {Machine.Describe()}");
        }
        finally
        {
            foreach (var fleet in fleets)
                await fleet.DisposeAsync();
        }
        log.WriteLine(result);
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: load_generator_cores={fleets.Sum(f => f.LoadGeneratorCores):F2} " +
            $"load_generator_peak_rss_mb={fleets.Sum(f => f.LoadGeneratorPeakBytes) / 1e6:F0}"));
        return result;
    }

    private static async Task WaitForMembersAsync(IReadOnlyList<ServerProcess> servers, int members)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var watch = Stopwatch.StartNew();
        // Every node is asked, since one may see the full membership before another does. The 60
        // seconds are shared by all nodes, not granted to each.
        foreach (var server in servers)
        {
            while (true)
            {
                using var health = JsonDocument.Parse(await http.GetStringAsync(new Uri(server.Url, "/health")));
                if (health.RootElement.GetProperty("members").EnumerateArray().Count(m => m.GetProperty("status").GetString() == "Active") == members)
                    break;
                if (watch.Elapsed > TimeSpan.FromSeconds(60))
                    throw new TimeoutException("the nodes did not form one cluster");
                await Task.Delay(50);
            }
        }
    }

    /// <summary>
    /// A room made on the last node, timed until the first node's lobby lists it, then closed; again and again
    /// until the traffic ends.
    /// </summary>
    private static async Task ProbeLobbyAsync(Uri watcherNode, Uri makerNode, List<double> converge, CancellationToken stop)
    {
        using var watcher = new SignalRRoomTransport(watcherNode);
        using var maker = new SignalRRoomTransport(makerNode);
        // Maps a room name to the time it was first listed. The watcher's callback writes it while
        // the probe loop reads it, hence the lock.
        var seen = new Dictionary<string, long>();
        // Asynchronous continuations keep the code awaiting this from running inside the
        // transport's receive callback.
        var welcomed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        watcher.Received += message =>
        {
            if (message is LobbyJoined) welcomed.TrySetResult();
            if (message is RoomListUpdate update)
            {
                // Read before taking the lock, so that waiting for it does not lengthen the
                // measured time.
                var now = Stopwatch.GetTimestamp();
                lock (seen)
                {
                    // TryAdd keeps the first sighting when later updates list the same room again.
                    foreach (var room in update.Rooms)
                        seen.TryAdd(room.Name, now);
                }
            }
        };
        var made = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        maker.Received += message => { if (message is LobbyJoined) made.TrySetResult(); };
        await OpenAsync(watcher);
        await OpenAsync(maker);
        watcher.Send(new ConnectRequest(ProbeVersion, "probe-watcher"));
        maker.Send(new ConnectRequest(ProbeVersion, "probe-maker"));
        await Task.WhenAll(welcomed.Task, made.Task).WaitAsync(TimeSpan.FromSeconds(30));
        for (var k = 0; !stop.IsCancellationRequested; k++)
        {
            // A new name each round, because seen keeps the old ones and a reused name would match
            // at once.
            var name = "probe" + k;
            var sent = Stopwatch.GetTimestamp();
            maker.Send(new CreateRoomRequest(name, new RoomOptions(MaxPlayers: 5), AutoCleanUp: true));
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
            long at = 0;
            while (DateTime.UtcNow < deadline && !stop.IsCancellationRequested)
            {
                lock (seen)
                {
                    if (seen.TryGetValue(name, out at)) break;
                }
                await Task.Delay(1);
            }
            // A miss leaves at as 0, so a probe that runs out its 5 seconds or is stopped adds no
            // sample, and the logged probe count covers only rooms that were seen.
            if (at != 0)
                converge.Add(Stopwatch.GetElapsedTime(sent, at).TotalMilliseconds);
            maker.Send(new LeaveRoomRequest());
            // Waiting 2.5 seconds after each probe allows at most 24 creations a minute, under the
            // quota of 30. The cancellation is swallowed so that the loop ends through its own
            // condition and the caller's await does not throw.
            try { await Task.Delay(ProbeEvery, stop); }
            catch (OperationCanceledException) { }
        }
    }

    /// <summary>
    /// Both handlers are attached before Open, so neither outcome can be missed. Whichever comes
    /// first decides: a close before opening throws here, and a close after it changes nothing.
    /// </summary>
    private static async Task OpenAsync(SignalRRoomTransport transport)
    {
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        transport.Opened += () => opened.TrySetResult();
        transport.Closed += cause => opened.TrySetException(new InvalidOperationException($"probe link closed: {cause}"));
        transport.Open();
        await opened.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        // With an even count this takes the upper of the two middle values: 1, 2, 3, 4 gives 3.
        return sorted[sorted.Length / 2];
    }
}

/// <summary>The cluster run's redis-server, on a free loopback port, keeping nothing on disk; killed on dispose.</summary>
public sealed class RedisChild : IDisposable
{
    private readonly Process _process;

    private RedisChild(Process process, int port)
    {
        _process = process;
        ConnectionString = $"127.0.0.1:{port}";
    }

    public string ConnectionString { get; }

    /// <summary>
    /// Needs redis-server on the PATH.
    /// </summary>
    public static RedisChild Start()
    {
        var port = ServerProcess.FreeLoopbackPort();
        var info = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        // Redirected output has to be read, or Redis would block once the pipe filled; the empty
        // handlers drain and discard it.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The nodes retry their first connection briefly; give Redis a moment to listen.
        Thread.Sleep(300);
        return new RedisChild(process, port);
    }

    public void Dispose()
    {
        // Kill is only for a process still running; the wait for its exit is capped at 5 seconds
        // so that clean-up cannot hang.
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}

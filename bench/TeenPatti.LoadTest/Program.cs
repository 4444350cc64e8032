using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using TeenPatti.LoadTest;
using TeenPatti.LoadTest.Baseline;
using TeenPatti.LoadTest.Floods;
using TeenPatti.RoomServer.Hosting;

var clientsOption = new Option<int>("--clients") { Description = "Simulated clients (rooms of five)", DefaultValueFactory = _ => 2000 };
var secondsOption = new Option<double>("--seconds") { Description = "Traffic time per server, warm-up included", DefaultValueFactory = _ => 20 };
var targetOption = new Option<string>("--target") { Description = "Which servers to load: both, rooms or baseline", DefaultValueFactory = _ => "both" };
var roundsOption = new Option<int>("--rounds") { Description = "Alternating runs of each server; figures are the medians", DefaultValueFactory = _ => 1 };
var floodOption = new Option<string>("--flood") { Description = "A table of the rooms' p99 without and with each flood: none, all or one of " + string.Join(", ", Flood.All), DefaultValueFactory = _ => "none" };
var floodWorkersOption = new Option<int>("--flood-workers") { Description = "Concurrent abusers", DefaultValueFactory = _ => 40 };
var floodWarmOption = new Option<bool>("--flood-warm") { Description = "Aim each flood at the server once in the unmeasured warm-up too, so its code paths are compiled before the phases are measured" };
var floodAtOption = new Option<string?>("--flood-at") { Description = "Internal: run as the flood process against this server", Hidden = true };
var serveOption = new Option<string?>("--serve") { Description = "Internal: run as the server process (rooms or baseline)", Hidden = true };
var portOption = new Option<int>("--port") { Description = "Internal: port of the server process", Hidden = true };
var nodesOption = new Option<int>("--nodes") { Description = "Room-server nodes of one cluster (with a redis-server); 0 for the server against the baseline", DefaultValueFactory = _ => 0 };
var redisOption = new Option<string?>("--redis") { Description = "Internal: the cluster's Redis, for a node process", Hidden = true };
var siloPortOption = new Option<int>("--silo-port") { Description = "Internal: the silo port of a node process", Hidden = true };
var driveOption = new Option<string?>("--drive") { Description = "Internal: run as one load-generator process of a cluster run, against these nodes", Hidden = true };
var storeOption = new Option<int>("--store-posts") { Description = "Instead of a load: the leaderboard stores (SQLite, Redis) with this many score posts each", DefaultValueFactory = _ => 0 };
var sliceFromOption = new Option<int>("--slice-from") { Description = "Internal: the first client of this load-generator process", Hidden = true };
var maxConnectionsOption = new Option<int>("--max-connections") { Description = "Internal: RoomServer:MaxConnections of a server process (0: derived)", Hidden = true };

var root = new RootCommand("Room server load generator: relayed-call latency against a bare SignalR broadcast baseline")
{
    clientsOption, secondsOption, targetOption, roundsOption, floodOption, floodWorkersOption, floodWarmOption, floodAtOption, serveOption, portOption,
    nodesOption, redisOption, siloPortOption, driveOption, sliceFromOption, storeOption, maxConnectionsOption,
};
root.SetAction(async (parse, cancel) =>
{
    if (parse.GetValue(floodAtOption) is { } floodAt)
        return await Flood.ServeAsync(parse.GetValue(floodOption)!, new Uri(floodAt), parse.GetValue(floodWorkersOption));
    if (parse.GetValue(storeOption) is var storePosts and > 0)
        return StoreBench.Run(storePosts, Console.Out);
    var serve = parse.GetValue(serveOption);
    if (serve is not null)
        return await Serve(serve, parse.GetValue(portOption), parse.GetValue(redisOption), parse.GetValue(siloPortOption),
            parse.GetValue(maxConnectionsOption));

    if (parse.GetValue(driveOption) is { } drive)
    {
        return await LoadSlice.DriveAsync(drive.Split(',').Select(u => new Uri(u)).ToArray(), parse.GetValue(sliceFromOption),
            parse.GetValue(clientsOption), parse.GetValue(secondsOption));
    }

    var clients = parse.GetValue(clientsOption);
    var seconds = parse.GetValue(secondsOption);
    var rounds = parse.GetValue(roundsOption);
    if (clients < 2 || seconds <= 0 || seconds > 600 || rounds is < 1 or > 20)
    {
        Console.Error.WriteLine("--clients must be at least 2, --seconds in (0, 600], --rounds in [1, 20]");
        return 2;
    }
    var target = parse.GetValue(targetOption)!;
    if (target is not ("both" or "rooms" or "baseline"))
    {
        Console.Error.WriteLine("--target is both, rooms or baseline");
        return 2;
    }
    if (parse.GetValue(nodesOption) is var nodes and > 0)
    {
        if (clients < nodes * 5)
        {
            Console.Error.WriteLine("--clients must be at least five per node");
            return 2;
        }
        ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), Environment.ProcessorCount * 8);
        Console.WriteLine($"nproc={Environment.ProcessorCount} nodes={nodes} clients={clients} seconds={seconds}");
        return await ClusterBench.RunAsync(nodes, clients, seconds, Console.Out);
    }
    var flood = parse.GetValue(floodOption)!;
    // One flood, a comma-separated few, or all.
    var floods = flood.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    if (floods.Length == 0 || !floods.All(Flood.Kinds.Contains) || (floods.Length > 1 && floods.Any(f => f is "none" or "all")))
    {
        Console.Error.WriteLine("--flood is none, all, or one or more (comma-separated) of " + string.Join(", ", Flood.All));
        return 2;
    }
    if (flood != "none")
        return await FloodTable.RunAsync(clients, seconds, rounds, flood == "all" ? Flood.All : floods, parse.GetValue(floodWorkersOption), Console.Out,
            parse.GetValue(floodWarmOption));
    return await Measure(clients, seconds, target, rounds);
});
return await root.Parse(args).InvokeAsync();

static async Task<int> Serve(string kind, int port, string? redis, int siloPort, int maxConnections)
{
    var url = $"http://127.0.0.1:{port}";
    WebApplication app = kind switch
    {
        "baseline" => BaselineServer.Build(url),
        "rooms" => RoomServerApp.Build(["--urls", url], new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
            // Every simulated client comes from this one machine: the per-address caps would stop it early.
            ["RoomServer:MaxConnectionsPerAddress"] = "0",
            ["RoomServer:MaxConnections"] = maxConnections.ToString(CultureInfo.InvariantCulture),
            ["RoomServer:Limits:MaxRoomsPerClient"] = "100000",
        }),
        // The floods meet the limits as shipped; their legitimate clients come from many addresses.
        "rooms-shipped" => RoomServerApp.Build(["--urls", url], new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        }),
        "node" => RoomServerApp.Build(["--urls", url], new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
            ["Logging:LogLevel:Orleans"] = "Error",
            ["RoomServer:MaxConnectionsPerAddress"] = "0",
            ["RoomServer:MaxConnections"] = maxConnections.ToString(CultureInfo.InvariantCulture),
            ["RoomServer:Limits:MaxRoomsPerClient"] = "100000",
            ["Cluster:Redis"] = redis,
            // Loopback only, like the clients: the silos' traffic stays on this machine.
            ["Cluster:SiloAddress"] = "127.0.0.1",
            ["Cluster:SiloPort"] = siloPort.ToString(CultureInfo.InvariantCulture),
        }),
        _ => throw new ArgumentException($"unknown server kind {kind}"),
    };
    if (Environment.GetEnvironmentVariable("DOTNET_ThreadPool_ForceMinWorkerThreads") is null)
        ThreadPool.SetMinThreads(Environment.ProcessorCount * 4, Environment.ProcessorCount * 4);
    // Ends when the load generator closes our standard input or kills us.
    await app.StartAsync();
    long allocatedAtSettle = 0;
    int collectionsAtSettle = 0;
    var pauseAtSettle = TimeSpan.Zero;
    // What the collector did since the last settle (or the start).
    string SinceSettle() => string.Create(CultureInfo.InvariantCulture,
        $"collections={GC.CollectionCount(0) - collectionsAtSettle} allocated_mb={(GC.GetTotalAllocatedBytes() - allocatedAtSettle) / 1e6:F0} " +
        $"pause_ms={(GC.GetTotalPauseDuration() - pauseAtSettle).TotalMilliseconds:F0}");
    // Commands from the load generator on standard input; its end means stop.
    await Task.Run(() =>
    {
        while (Console.In.ReadLine() is { } command)
        {
            if (command == ServerProcess.StatsCommand)
            {
                // What the collector saw since the last settle, while the load is still on.
                var gc = GC.GetConfigurationVariables();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"stats: {SinceSettle()} heap_mb={GC.GetTotalMemory(false) / 1e6:F0} heaps={gc.GetValueOrDefault("HeapCount")} gen0_max={gc.GetValueOrDefault("GCGen0MaxBudget")}"));
                continue;
            }

            if (command != ServerProcess.SettleCommand) continue;
            // Everything the connections allocated while joining is promoted now, not in a pause during the run.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            allocatedAtSettle = GC.GetTotalAllocatedBytes();
            collectionsAtSettle = GC.CollectionCount(0);
            pauseAtSettle = GC.GetTotalPauseDuration();
            Console.WriteLine(ServerProcess.SettledReply);
        }
    });
    // What the collector cost this server over its run, for the load generator's log.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"gc0={GC.CollectionCount(0)} gc1={GC.CollectionCount(1)} gc2={GC.CollectionCount(2)} " +
        $"gc_pause_ms={GC.GetTotalPauseDuration().TotalMilliseconds:F0} allocated_mb={GC.GetTotalAllocatedBytes() / 1e6:F0} " +
        $"after_settle: {SinceSettle()} peak_rss_mb={Process.GetCurrentProcess().PeakWorkingSet64 / 1e6:F0} " +
        $"large_mb={GC.GetGCMemoryInfo(GCKind.Any).GenerationInfo[3].SizeAfterBytes / 1e6:F0} pinned_mb={GC.GetGCMemoryInfo(GCKind.Any).GenerationInfo[4].SizeAfterBytes / 1e6:F0}"));
    await app.StopAsync();
    return 0;
}

// Returns the exit code after printing one line per run and a last line of medians over the
// rounds.
static async Task<int> Measure(int clients, double seconds, string target, int rounds)
{
    ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), Environment.ProcessorCount * 8);
    var log = Console.Out;
    log.WriteLine($"nproc={Environment.ProcessorCount} clients={clients} seconds={seconds} rounds={rounds}");

    // Rounds alternate the two servers, so a burst of other work on the machine weighs on both alike.
    var baselines = new List<LoadResult>();
    var roomRuns = new List<LoadResult>();
    for (var round = 0; round < rounds; round++)
    {
        if (target != "rooms")
        {
            // Scoped to this block, so the process has ended before the other server starts and
            // the two never compete for processors.
            await using var server = await ServerProcess.StartAsync("baseline", log);
            // The baseline relays a payload as long as a serialized room call, so the ratio
            // compares servers and not message sizes.
            var result = await new LoadRun("baseline", clients, seconds,
                _ => new BaselineLoadClient(server.Url, RoomLoadClient.FrameSize), server, log).RunAsync();
            log.WriteLine(result);
            baselines.Add(result);
        }
        if (target != "baseline")
        {
            await using var server = await ServerProcess.StartAsync("rooms", log);
            // The index gives each client its own nickname.
            var result = await new LoadRun("rooms", clients, seconds, i => new RoomLoadClient(server.Url, i), server, log).RunAsync();
            log.WriteLine(result);
            roomRuns.Add(result);
        }
    }

    // Room figures are reported whenever there are some; with --target baseline the p50 and p99
    // are the baseline's own and the ratio comes out as 1.
    var measured = roomRuns.Count > 0 ? roomRuns : baselines;
    var p50 = Median(measured.Select(r => r.P50Ms));
    var p99 = Median(measured.Select(r => r.P99Ms));
    // Without baseline runs this is NaN, which carries into the printed ratio instead of failing
    // the run.
    var baselineP99 = baselines.Count > 0 ? Median(baselines.Select(r => r.P99Ms)) : double.NaN;
    log.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"clients={clients} p50_ms={p50:F2} p99_ms={p99:F2} baseline_p99_ms={baselineP99:F2} ratio={p99 / baselineP99:F2}"));
    // Lost calls make the latency figures meaningless: fail the run.
    var complete = baselines.Concat(roomRuns).All(r => r.Deliveries >= r.ExpectedDeliveries * 0.999);
    // Each run of either server has to deliver 99.9 % of its calls: losing 500 of 1,000,000
    // passes, losing 2,000 does not.
    return complete ? 0 : 1;
}

// Needs at least one value, as an empty sequence would index out of range. Measure ensures it:
// rounds is at least 1 and every target fills a list.
static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    // 3, 1, 2 gives 2; 4, 1, 3, 2 gives the mean of the middle pair, 2.5.
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

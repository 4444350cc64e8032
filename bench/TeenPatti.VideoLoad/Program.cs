using System.CommandLine;
using System.Globalization;
using TeenPatti.LoadTest;
using TeenPatti.RoomServer.Hosting;
using TeenPatti.VideoLoad;

var roomsOption = new Option<int>("--rooms") { Description = "Rooms of five synthetic senders", DefaultValueFactory = _ => 200 };
var secondsOption = new Option<double>("--seconds") { Description = "Seconds of each phase (calls alone, calls with video), warm-up included", DefaultValueFactory = _ => 20 };
var qualityOption = new Option<int>("--quality") { Description = "JPEG quality of the frames", DefaultValueFactory = _ => 60 };
var sweepOption = new Option<bool>("--quality-sweep") { Description = "Print JPEG size, time and error by quality, and exit" };
var videoSideOption = new Option<string?>("--video-side") { Description = "Internal: run as the players' video side against this server", Hidden = true };
var serveOption = new Option<string?>("--serve") { Description = "Internal: run as the server process", Hidden = true };
var portOption = new Option<int>("--port") { Description = "Internal: port of the server process", Hidden = true };
var root = new RootCommand("Video relay load: rooms of five camera senders through the room server, with the game's calls")
{
    roomsOption, secondsOption, qualityOption, sweepOption, serveOption, portOption, videoSideOption,
};
root.SetAction(async (parse, cancel) =>
{
    // Only the option's presence counts: whatever kind the parent names, the same server starts.
    if (parse.GetValue(serveOption) is not null)
        return await Serve(parse.GetValue(portOption));
    if (parse.GetValue(videoSideOption) is { } videoServer)
        return await VideoSide.RunAsync(new Uri(videoServer), parse.GetValue(secondsOption), parse.GetValue(qualityOption));
    if (parse.GetValue(sweepOption))
    {
        QualitySweep.Run(Console.Out);
        return 0;
    }
    int rooms = parse.GetValue(roomsOption);
    double seconds = parse.GetValue(secondsOption);
    // 600 seconds is accepted, 0 is not.
    if (rooms < 1 || seconds is <= 0 or > 600)
    {
        Console.Error.WriteLine("--rooms must be at least 1, --seconds in (0, 600]");
        return 2;
    }
    ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), Environment.ProcessorCount * 8);
    int quality = parse.GetValue(qualityOption);
    // Encoded here just for the frame_bytes average in the next line; the run is given the quality
    // instead.
    var bank = FrameBank.Encode(quality, textured: false);
    Console.WriteLine($"nproc={Environment.ProcessorCount} rooms={rooms} seconds={seconds} quality={quality} frame_bytes={bank.Average(f => f.Length):F0}");
    // Returns once /health answers, and the server is disposed only after the awaited run has
    // finished.
    await using var server = await ServerProcess.StartAsync("rooms", Console.Out);
    return await new VideoLoadRun(rooms, seconds, quality, server, Console.Out).RunAsync();
});
return await root.Parse(args).InvokeAsync();

static async Task<int> Serve(int port)
{
    var url = $"http://127.0.0.1:{port}";
    var app = RoomServerApp.Build(["--urls", url], new Dictionary<string, string?>
    {
        ["Logging:LogLevel:Default"] = "Warning",
        ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        // Every simulated player comes from this one machine: the per-address caps would stop it early.
        ["RoomServer:MaxConnectionsPerAddress"] = "0",
        ["RoomServer:Limits:MaxRoomsPerClient"] = "100000",
    });
    ThreadPool.SetMinThreads(Environment.ProcessorCount * 4, Environment.ProcessorCount * 4);
    await app.StartAsync();
    var stats = new ServerStats();
    await Task.Run(() =>
    {
        while (Console.In.ReadLine() is { } command)
        {
            if (command == ServerStats.Command) Console.WriteLine(stats.Take());
            if (command != ServerProcess.SettleCommand) continue;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            Console.WriteLine(ServerProcess.SettledReply);
        }
    });
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server gc0={GC.CollectionCount(0)} gc2={GC.CollectionCount(2)} pause_ms={GC.GetTotalPauseDuration().TotalMilliseconds:F0}"));
    await app.StopAsync();
    return 0;
}

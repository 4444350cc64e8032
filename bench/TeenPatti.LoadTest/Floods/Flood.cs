using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.SignalR.Protocol;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.LoadTest.Floods;

/// <summary>
/// Abuse beside the measured traffic, so the legitimate clients' latency under it shows in the same run. Each
/// abuser connects from loopback addresses of its own (127.1.0.x, a few; the connection flood 127.2.x.y, many),
/// apart from the legitimate clients', so the server's per-address caps meet it as they would on a network.
/// </summary>
public static class Flood
{
    /// <summary>Every flood, in the order the table lists them.</summary>
    public static readonly string[] All =
        ["connections", "negotiate", "objects", "hidden", "lobby", "leave", "pings", "streams", "json", "posts"];

    public static readonly string[] Kinds = ["none", "all", .. All];

    /// <summary>Addresses the abusers of one flood share (the connection flood excepted).</summary>
    private const int AbuserAddresses = 4;

    /// <summary>Addresses the connection flood spreads over, a cap's worth each, to reach the cap over all.</summary>
    private const int ConnectionFloodAddresses = 2000;

    private const int Batch = 64;

    /// <summary>Runs <paramref name="kind"/> against the server until <paramref name="stop"/>; returns the requests made.</summary>
    private static long _made;

    /// <summary>Connections the connection flood still held open when told to stop.</summary>
    private static int _held;

    private static void Made(long n) => Interlocked.Add(ref _made, n);

    public static async Task<long> RunAsync(string kind, Uri server, int workers, CancellationToken stop)
    {
        var held = new List<RawSocket>();
        var tasks = Enumerable.Range(0, workers).Select(i => Task.Run(async () =>
        {
            var source = LoopbackSource.Address(1, i % AbuserAddresses);
            using var http = LoopbackSource.Client(source);
            var attempt = i;
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await (kind switch
                    {
                        "connections" => HoldAsync(server, LoopbackSource.Address(2, (attempt += workers) % ConnectionFloodAddresses), held, stop),
                        "negotiate" => NegotiateAsync(http, server, stop),
                        "objects" => ObjectsAsync(server, source, i, stop),
                        "hidden" => HiddenRoomsAsync(server, source, i, stop),
                        "lobby" => LobbyAsync(server, source, i, stop),
                        "leave" => BatchesAsync(server, source, RawSocket.Encode(new InvocationMessage(SignalRRoomTransport.LeaveMethod, [])), stop),
                        "pings" => BatchesAsync(server, source, RawSocket.Encode(PingMessage.Instance), stop),
                        "streams" => BatchesAsync(server, source, RawSocket.Encode(new StreamItemMessage("1", new byte[] { 1 })), stop),
                        "json" => JsonAsync(server, source, stop),
                        "posts" => PostsAsync(http, server, source, stop),
                        _ => Task.FromException(new ArgumentException($"unknown flood {kind}")),
                    });
                }
                catch (Exception) when (!stop.IsCancellationRequested)
                {
                    // Refused or cut off, as it should be: go again at once, as an abuser would.
                    Made(1);
                }
                catch (Exception)
                {
                    return;
                }
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        RawSocket[] open;
        lock (held) open = [.. held];
        _held = open.Count(s => s.IsOpen);
        await Parallel.ForEachAsync(open, async (s, _) => await s.DisposeAsync());
        return Interlocked.Read(ref _made);
    }

    /// <summary>
    /// Starts this executable as the abuser, apart from the measured clients so that its own work does not show as
    /// their latency; it floods <paramref name="server"/> until its standard input closes.
    /// </summary>
    public static Process StartProcess(string kind, Uri server, int workers, string? cores = null)
    {
        var info = ChildProcess.Info(cores, "--flood-at", server.ToString(), "--flood", kind, "--flood-workers", workers.ToString());
        info.RedirectStandardError = false;
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the flood process");
    }

    /// <summary>The abuser's side of <see cref="StartProcess"/>: prints the requests made when told to stop.</summary>
    public static async Task<int> ServeAsync(string kind, Uri server, int workers)
    {
        using var stop = new CancellationTokenSource();
        var abuse = RunAsync(kind, server, workers, stop.Token);
        await Task.Run(() => { while (Console.In.ReadLine() is not null) { } });
        await stop.CancelAsync();
        var made = await abuse;
        Console.WriteLine($"requests={made} held={_held} flood_cpu_s={Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:F1}");
        return 0;
    }

    private static async Task HoldAsync(Uri server, IPAddress source, List<RawSocket> held, CancellationToken stop)
    {
        var socket = await RawSocket.ConnectAsync(server, source, stop);
        lock (held) held.Add(socket);
        await socket.SendAsync(new ConnectRequest("load", "hold-" + Guid.NewGuid().ToString("N")[..12]), stop);
        Made(1);
    }

    private static async Task NegotiateAsync(HttpClient http, Uri server, CancellationToken stop)
    {
        var url = new Uri(server, SignalRTransportOptions.Default.HubPath + "/negotiate?negotiateVersion=1");
        for (var i = 0; i < 100; i++)
            using (await http.PostAsync(url, null, stop)) { }
        Made(100);
    }

    private static async Task<RawSocket> ConnectedAsync(Uri server, IPAddress source, string name, CancellationToken stop)
    {
        var socket = await RawSocket.ConnectAsync(server, source, stop);
        await socket.SendAsync(new ConnectRequest("load", name + "-" + Guid.NewGuid().ToString("N")[..12]), stop);
        return socket;
    }

    /// <summary>Rooms filled with objects and left, so the objects stay behind for whoever joins.</summary>
    private static async Task ObjectsAsync(Uri server, IPAddress source, int worker, CancellationToken stop)
    {
        await using var socket = await ConnectedAsync(server, source, "objects", stop);
        var data = new[] { RpcArg.Of(new string('o', 2000)) };
        for (var room = 0; !stop.IsCancellationRequested && socket.IsOpen; room++)
        {
            await socket.SendAsync(new CreateRoomRequest($"pile-{worker}-{room}", new RoomOptions(MaxPlayers: 5, EmptyRoomTtl: 300_000), AutoCleanUp: false), stop);
            for (var o = 0; o < 100 && socket.IsOpen; o++)
                await socket.SendAsync(new InstantiateRequest(ViewIds.PerActor + 1 + o, "Pile", data), stop);
            await socket.SendAsync(new LeaveRoomRequest(), stop);
            Made(102);
        }
    }

    private static async Task HiddenRoomsAsync(Uri server, IPAddress source, int worker, CancellationToken stop)
    {
        await using var socket = await ConnectedAsync(server, source, "hidden", stop);
        for (var room = 0; !stop.IsCancellationRequested && socket.IsOpen; room++)
        {
            await socket.SendAsync(new CreateRoomRequest($"hidden-{worker}-{room}-{Guid.NewGuid():N}",
                new RoomOptions(MaxPlayers: 5, IsVisible: false, EmptyRoomTtl: 300_000), AutoCleanUp: true), stop);
            await socket.SendAsync(new LeaveRoomRequest(), stop);
            Made(2);
        }
    }

    private static async Task LobbyAsync(Uri server, IPAddress source, int worker, CancellationToken stop)
    {
        await using var socket = await ConnectedAsync(server, source, "churn", stop);
        var room = $"churn-{worker}";
        while (!stop.IsCancellationRequested && socket.IsOpen)
        {
            await socket.SendAsync(new CreateRoomRequest(room, new RoomOptions(MaxPlayers: 5, EmptyRoomTtl: 60_000), AutoCleanUp: true), stop);
            await socket.SendAsync(new LeaveRoomRequest(), stop);
            await socket.SendAsync(new JoinRoomRequest(room, AutoCleanUp: true), stop);
            await socket.SendAsync(new LeaveRoomRequest(), stop);
            Made(4);
            // At the rate a room frame allowance keeps up; the churn is in what each leave costs the server.
            await Task.Delay(40, stop);
        }
    }

    /// <summary>One message many times per WebSocket message, as fast as the socket takes them, reconnecting when cut.</summary>
    private static async Task BatchesAsync(Uri server, IPAddress source, byte[] message, CancellationToken stop)
    {
        await using var socket = await ConnectedAsync(server, source, "batch", stop);
        var batch = RawSocket.Repeat(message, Batch);
        while (!stop.IsCancellationRequested && socket.IsOpen)
        {
            await socket.SendAsync(batch, stop);
            Made(Batch);
        }
    }

    private static async Task JsonAsync(Uri server, IPAddress source, CancellationToken stop)
    {
        await using var socket = await RawSocket.ConnectAsync(server, source, stop, protocol: "json");
        Made(1);
    }

    private static async Task PostsAsync(HttpClient http, Uri server, IPAddress source, CancellationToken stop)
    {
        await using var socket = await ConnectedAsync(server, source, "poster", stop);
        var token = await socket.TokenAsync(stop);
        while (!stop.IsCancellationRequested && socket.IsOpen)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, LeaderboardPaths.Scores("money")))
            {
                Content = new StringContent($"{{\"score\":{Random.Shared.Next(1_000_000)}}}", Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using (await http.SendAsync(request, stop)) { }
            Made(1);
        }
    }
}

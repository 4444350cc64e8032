using System.Diagnostics;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.SignalR;
using TeenPatti.Rooms.Tests.Semantics;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>
/// The real room server on loopback and real SignalR clients, each through its own <see cref="CuttableLink"/>.
/// Time is real here, so every time-out is short: the silent-client cases take seconds, not minutes.
/// </summary>
public sealed class LoopbackTestBed : IRoomTestBed
{
    // The server's SignalR client time-out sits above half the bed's keep-alive time-out, so a silence is never
    // reported before half of it, and with SignalR's one-second heartbeat it is reported well within it.
    private const double ClientTimeoutSeconds = 2.5;
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan ServiceStep = TimeSpan.FromMilliseconds(5);

    private readonly LoopbackRoomServer server;
    private readonly List<(RoomClient Client, CuttableLink Link)> clients = [];
    private readonly SignalRTransportOptions transportOptions = new()
    {
        KeepAliveInterval = TimeSpan.FromSeconds(0.5),
        ServerTimeout = TimeSpan.FromSeconds(3),
    };
    private readonly RoomClientSettings clientSettings = new()
    {
        KeepAliveInterval = TimeSpan.FromSeconds(0.5),
        ServerTimeout = TimeSpan.FromSeconds(3),
    };

    public LoopbackTestBed()
    {
        server = LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:KeepAliveIntervalSeconds"] = "0.5",
            ["RoomServer:ClientTimeoutSeconds"] = ClientTimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["RoomServer:Limits:KeepAliveTimeout"] = KeepAlive.ToString(),
        }).GetAwaiter().GetResult();
    }

    public TimeSpan KeepAliveTimeout => KeepAlive;

    public RoomClient NewClient()
    {
        var link = new CuttableLink(server.Url);
        var client = new RoomClient(() => new SignalRRoomTransport(link.Url, transportOptions), TimeProvider.System, clientSettings);
        clients.Add((client, link));
        return client;
    }

    public bool WaitUntil(Func<bool> condition, TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            ServiceAll();
            if (condition()) return true;
            if (watch.Elapsed > within) return false;
            Thread.Sleep(ServiceStep);
        }
    }

    public void Pass(TimeSpan duration)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < duration)
        {
            ServiceAll();
            Thread.Sleep(ServiceStep);
        }
        ServiceAll();
    }

    public void Drop(RoomClient client) => LinkOf(client).Reset();

    public void Silence(RoomClient client) => LinkOf(client).Silence();

    public void StopService() => server.StopAsync().GetAwaiter().GetResult();

    public void Dispose()
    {
        foreach (var (client, link) in clients)
        {
            client.Dispose();
            link.Dispose();
        }
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private CuttableLink LinkOf(RoomClient client) => clients.Single(c => ReferenceEquals(c.Client, client)).Link;

    private void ServiceAll()
    {
        foreach (var (client, _) in clients)
            client.Service();
    }
}

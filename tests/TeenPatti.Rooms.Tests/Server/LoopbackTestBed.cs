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
    // The server's SignalR client time-out sits well above half the bed's keep-alive time-out (clients ping every
    // quarter second, so a silence starts at most that long after the last word), so a silence is never reported
    // before half of it; with SignalR's one-second heartbeat it is reported within it.
    private const double ClientTimeoutSeconds = 3;
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(4);

    private readonly LoopbackRoomServer server;
    private readonly List<(RoomClient Client, CuttableLink Link)> clients = [];
    private readonly SignalRTransportOptions transportOptions = new()
    {
        KeepAliveInterval = TimeSpan.FromSeconds(0.25),
        ServerTimeout = TimeSpan.FromSeconds(3),
    };
    private readonly RoomClientSettings clientSettings = new()
    {
        KeepAliveInterval = TimeSpan.FromSeconds(0.25),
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

    public bool WaitUntil(Func<bool> condition, TimeSpan within) => WallClockService.WaitUntil(ServiceAll, condition, within);

    public void Pass(TimeSpan duration) => WallClockService.Pass(ServiceAll, duration);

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

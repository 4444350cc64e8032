using System.Diagnostics;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.SignalR;
using TeenPatti.Rooms.Tests.Semantics;
using TeenPatti.Rooms.Tests.Server;

namespace TeenPatti.Rooms.Tests.Cluster;

/// <summary>
/// Two nodes of one cluster on loopback, with a redis-server of their own. Clients start on the nodes in turn and
/// follow their rooms from one node to the other; each client reaches each node through a <see cref="CuttableLink"/>
/// of its own, so a drop or a silence cuts it wherever it is.
/// </summary>
public sealed class ClusterTestBed : IRoomTestBed
{
    private const double ClientTimeoutSeconds = 3;
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan ServiceStep = TimeSpan.FromMilliseconds(5);

    private readonly RedisProcess redis;
    private readonly List<LoopbackRoomServer> nodes = [];
    private readonly List<(RoomClient Client, Dictionary<int, CuttableLink> Links)> clients = [];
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

    public ClusterTestBed()
    {
        redis = RedisProcess.Start();
        var cluster = "bed-" + Guid.NewGuid().ToString("N")[..8];
        var settings = new Dictionary<string, string?>
        {
            ["RoomServer:KeepAliveIntervalSeconds"] = "0.5",
            ["RoomServer:ClientTimeoutSeconds"] = ClientTimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["RoomServer:Limits:KeepAliveTimeout"] = KeepAlive.ToString(),
        };
        try
        {
            foreach (var _ in new[] { "A", "B" })
                nodes.Add(LoopbackRoomServer.StartAsync(ClusterSettingsFor.Node(redis, cluster, settings)).GetAwaiter().GetResult());
            Membership.WaitUntilFormed(nodes.Select(n => n.Services).ToList());
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public TimeSpan KeepAliveTimeout => KeepAlive;

    public IReadOnlyList<LoopbackRoomServer> Nodes => nodes;

    public RoomClient NewClient()
    {
        var links = nodes.ToDictionary(n => n.Url.Port, n => new CuttableLink(n.Url));
        var first = nodes[clients.Count % nodes.Count].Url;
        var client = new RoomClient(
            () => new FollowingTransport(first, node => new SignalRRoomTransport(links[node.Port].Url, transportOptions)),
            TimeProvider.System, clientSettings);
        clients.Add((client, links));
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

    public void Drop(RoomClient client)
    {
        foreach (var link in LinksOf(client)) link.Reset();
    }

    public void Silence(RoomClient client)
    {
        foreach (var link in LinksOf(client)) link.Silence();
    }

    public void StopService()
    {
        foreach (var node in nodes) node.StopAsync().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        foreach (var (client, links) in clients)
        {
            client.Dispose();
            foreach (var link in links.Values) link.Dispose();
        }
        foreach (var node in nodes)
            node.DisposeAsync().AsTask().GetAwaiter().GetResult();
        redis.Dispose();
    }

    private IEnumerable<CuttableLink> LinksOf(RoomClient client) => clients.Single(c => ReferenceEquals(c.Client, client)).Links.Values;

    private void ServiceAll()
    {
        foreach (var (client, _) in clients)
            client.Service();
    }
}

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

    private readonly RedisProcess redis;
    private readonly List<LoopbackRoomServer> nodes = [];
    private readonly List<NodeProcess> processes = [];
    private readonly List<Uri> urls = [];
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

    /// <summary><paramref name="inProcessNodes"/> nodes in this process, and <paramref name="processNodes"/> more in processes of their own.</summary>
    public ClusterTestBed(int processNodes = 0, int inProcessNodes = 2)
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
            for (var i = 0; i < inProcessNodes; i++)
                nodes.Add(LoopbackRoomServer.StartAsync(ClusterSettingsFor.Node(redis, cluster, settings)).GetAwaiter().GetResult());
            for (var i = 0; i < processNodes; i++)
                processes.Add(NodeProcess.Start(ClusterSettingsFor.Node(redis, cluster, settings)));
            urls.AddRange(nodes.Select(n => n.Url).Concat(processes.Select(p => p.Url)));
            Membership.WaitUntilFormed(nodes.Select(n => n.Services).ToList(), urls.Count);
            foreach (var process in processes)
                Membership.WaitUntilFormed(process.Url, urls.Count);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public TimeSpan KeepAliveTimeout => KeepAlive;

    /// <summary>The nodes in this process.</summary>
    public IReadOnlyList<LoopbackRoomServer> Nodes => nodes;

    /// <summary>The nodes in processes of their own.</summary>
    public IReadOnlyList<NodeProcess> Processes => processes;

    /// <summary>Every node's address: those in this process, then the processes.</summary>
    public IReadOnlyList<Uri> Urls => urls;

    public RedisProcess Redis => redis;

    public RoomClient NewClient() => NewClient(clients.Count % urls.Count);

    /// <summary>
    /// A client that starts on node <paramref name="node"/> (an index of <see cref="Urls"/>) and, as the game does,
    /// goes to the next node at each connect after that.
    /// </summary>
    public RoomClient NewClient(int node)
    {
        var links = urls.ToDictionary(u => u.Port, u => new CuttableLink(u));
        var next = node;
        var client = new RoomClient(
            () => new FollowingTransport(urls[next++ % urls.Count], u => new SignalRRoomTransport(links[u.Port].Url, transportOptions)),
            TimeProvider.System, clientSettings);
        clients.Add((client, links));
        return client;
    }

    public bool WaitUntil(Func<bool> condition, TimeSpan within) => WallClockService.WaitUntil(ServiceAll, condition, within);

    public void Pass(TimeSpan duration) => WallClockService.Pass(ServiceAll, duration);

    public void Drop(RoomClient client)
    {
        foreach (var link in LinksOf(client)) link.Reset();
    }

    public void Silence(RoomClient client)
    {
        foreach (var link in LinksOf(client)) link.Silence();
    }

    /// <summary>The client's network is back after a <see cref="Silence"/>.</summary>
    public void Restore(RoomClient client)
    {
        foreach (var link in LinksOf(client)) link.Restore();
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
        foreach (var process in processes)
            process.Dispose();
        redis.Dispose();
    }

    private IEnumerable<CuttableLink> LinksOf(RoomClient client) => clients.Single(c => ReferenceEquals(c.Client, client)).Links.Values;

    private void ServiceAll()
    {
        foreach (var (client, _) in clients)
            client.Service();
    }
}

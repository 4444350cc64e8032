using TeenPatti.RoomServer.Relay;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.RoomServer.Cluster;

/// <summary>
/// Trades lobby changes with the cluster a few times a second: this node's rooms out to each version's
/// <see cref="ILobbyGrain"/>, the other nodes' rooms into this node's lobby lists. A failed sync sends everything
/// the next time, so nothing is lost to it.
/// </summary>
public sealed class ClusterLobbySync : BackgroundService
{
    private readonly RoomRelay _relay;
    private readonly IGrainFactory _grains;
    private readonly ClusterNode _node;
    private readonly ClusterSettings _settings;
    private readonly IHostApplicationLifetime _lifetime;
    private readonly ILogger<ClusterLobbySync> _logger;
    private readonly Dictionary<string, Heard> _heard = new(StringComparer.Ordinal);
    private volatile bool _leaving;
    private bool _failing;

    public ClusterLobbySync(RoomRelay relay, IGrainFactory grains, ClusterNode node, ClusterSettings settings,
        IHostApplicationLifetime lifetime, ILogger<ClusterLobbySync> logger)
    {
        _relay = relay;
        _grains = grains;
        _node = node;
        _settings = settings;
        _lifetime = lifetime;
        _logger = logger;
    }

    /// <summary>
    /// The node is draining: syncs stop and every version's lobby drops this node's rooms now, rather than when
    /// the membership notices it gone.
    /// </summary>
    public void Leave(TimeSpan within)
    {
        _leaving = true;
        var versions = _relay.Core.GameVersions;
        try
        {
            Task.WhenAll(versions.Select(v => _grains.GetGrain<ILobbyGrain>(v).Leave(_node.Self))).Wait(within);
        }
        catch (AggregateException e)
        {
            _logger.LogWarning(e.InnerException, "The cluster did not hear this node leave; it drops its rooms once the membership does");
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The node's address is known once the server listens.
        var started = new TaskCompletionSource();
        using (_lifetime.ApplicationStarted.Register(() => started.TrySetResult()))
        {
            await started.Task.WaitAsync(stoppingToken);
        }

        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(_settings.SyncMilliseconds));
        while (!_leaving && await timer.WaitForNextTickAsync(stoppingToken))
        {
            foreach (var version in _relay.Core.GameVersions)
            {
                if (_leaving)
                {
                    break;
                }

                await SyncAsync(version);
            }
        }
    }

    private async Task SyncAsync(string version)
    {
        if (!_heard.TryGetValue(version, out var heard))
        {
            heard = new Heard();
            _heard[version] = heard;
        }

        var rooms = new List<RoomInfo>();
        var removed = new List<string>();
        _relay.Core.TakeLocalRoomChanges(version, heard.SendAll, rooms, removed);
        var changes = new LobbyChanges(heard.SendAll, rooms.ConvertAll(ListedRoom.From), removed);
        LobbyView view;
        try
        {
            view = await _grains.GetGrain<ILobbyGrain>(version)
                .Sync(_node.Self, changes, heard.Incarnation, heard.Version)
                .WaitAsync(TimeSpan.FromSeconds(3));
        }
        catch (Exception e) when (e is not OperationCanceledException || !_leaving)
        {
            if (!_failing)
            {
                _logger.LogWarning(e, "Lobby sync with the cluster failed; this node's rooms are served all the same, and it tries again");
            }

            _failing = true;
            heard.SendAll = true;
            return;
        }

        if (_failing)
        {
            _logger.LogInformation("Lobby sync with the cluster works again");
            _failing = false;
        }

        _relay.Core.SetRemoteRooms(version, view.All, view.Rooms.Select(r => r.ToInfo()).ToList(), view.Removed);
        heard.Incarnation = view.Incarnation;
        heard.Version = view.Version;
        heard.SendAll = view.SendAll;
    }

    private sealed class Heard
    {
        public Guid Incarnation { get; set; }

        public long Version { get; set; }

        public bool SendAll { get; set; } = true;
    }
}

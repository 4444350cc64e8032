/*
 * Runs two loops per game version against that version's lobby grain: PublishAsync sends this
 * node's rooms out, and WatchAsync long-polls for the other nodes' rooms and hands them to the
 * relay. ExecuteAsync waits for the host to start, then looks for new versions on a timer, while
 * StartAsync can start one sooner and wait for its first answer. Both go through Start, whose
 * dictionary keeps it to one pair per version. Leave cancels the loops and then tells the grains.
 */
using System.Collections.Concurrent;
using TeenPatti.RoomServer.Relay;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.RoomServer.Cluster;

/// <summary>
/// Trades lobby changes with the cluster, per game version: this node's room changes go to the version's
/// <see cref="ILobbyGrain"/> as they happen (and once a second regardless), and a standing watch on it brings the
/// other nodes' changes into this node's lobby as soon as they are made. A failed call sends everything the next
/// time, so nothing is lost to it.
/// </summary>
public sealed class ClusterLobbySync : BackgroundService
{
    private static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan CallTime = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan RetryWait = TimeSpan.FromMilliseconds(200);

    private readonly RoomRelay _relay;
    private readonly IGrainFactory _grains;
    private readonly ClusterNode _node;
    private readonly ClusterSettings _settings;
    private readonly LobbyChangeSignal _changes;
    private readonly IHostApplicationLifetime _lifetime;
    private readonly ILogger<ClusterLobbySync> _logger;
    /// <summary>
    /// Entries stay once added, so a version keeps its pair of loops until the node stops.
    /// </summary>
    private readonly ConcurrentDictionary<string, Version> _versions = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _leaving = new();
    private int _failing;

    public ClusterLobbySync(RoomRelay relay, IGrainFactory grains, ClusterNode node, ClusterSettings settings,
        LobbyChangeSignal changes, IHostApplicationLifetime lifetime, ILogger<ClusterLobbySync> logger)
    {
        _relay = relay;
        _grains = grains;
        _node = node;
        _settings = settings;
        _changes = changes;
        _lifetime = lifetime;
        _logger = logger;
    }

    /// <summary>
    /// The node is draining: syncs stop and every version's lobby drops this node's rooms now, rather than when
    /// the membership notices it gone.
    /// </summary>
    public void Leave(TimeSpan within)
    {
        // Cancelled before the grains are told, because a publish loop still running could list
        // the rooms again after Leave had dropped them.
        _leaving.Cancel();
        var versions = _relay.Core.GameVersions;
        try
        {
            // Blocks the caller for at most the given time; running out of it just returns, and
            // only a failed call reaches the catch.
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
        // A token that has already fired runs the callback at once, so a host that started earlier
        // is not missed.
        using (_lifetime.ApplicationStarted.Register(() => started.TrySetResult()))
        {
            await started.Task.WaitAsync(stoppingToken);
        }

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(stoppingToken, _leaving.Token);
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(_settings.SyncMilliseconds));
        try
        {
            // New versions get their pair of loops as their first client comes.
            while (await timer.WaitForNextTickAsync(stop.Token))
            {
                foreach (var version in _relay.Core.GameVersions)
                {
                    Start(version, stop.Token);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }

        try
        {
            // The loops' catch filters let cancellation through, so they normally end here as
            // cancelled, which is the expected way out.
            await Task.WhenAll(_versions.Values.Select(v => v.Loops));
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Syncs that version from now on; done once the other nodes' rooms are listed here.</summary>
    public Task StartAsync(string gameVersion) => Start(gameVersion, _leaving.Token).FirstHeard.Task;

    /// <summary>
    /// Callers may race on one version: only the one whose TryAdd succeeds starts loops, and the
    /// others get its entry. Loops begun through StartAsync carry only the leaving token, so Leave
    /// is what ends them.
    /// </summary>
    private Version Start(string gameVersion, CancellationToken stop)
    {
        if (_versions.TryGetValue(gameVersion, out var running))
        {
            return running;
        }

        var version = new Version();
        if (!_versions.TryAdd(gameVersion, version))
        {
            return _versions[gameVersion];
        }

        version.Loops = Task.WhenAll(PublishAsync(gameVersion, stop), WatchAsync(gameVersion, version.FirstHeard, stop));
        return version;
    }

    private async Task PublishAsync(string version, CancellationToken stop)
    {
        // The first round sends the whole list. After that the grain decides: one that started
        // anew does not know this node, answers a partial publish with true, and gets everything
        // in the next round.
        var all = true;
        var grain = _grains.GetGrain<ILobbyGrain>(version);
        while (!stop.IsCancellationRequested)
        {
            var rooms = new List<RoomInfo>();
            var removed = new List<string>();
            _relay.Core.TakeLocalRoomChanges(version, all, rooms, removed);
            try
            {
                all = await grain.Publish(_node.Self, new LobbyChanges(all, rooms.ConvertAll(ListedRoom.From), removed))
                    .WaitAsync(CallTime, stop);
                Recovered();
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                Failed(e);
                // The changes taken for the failed call are not kept, so the next round sends the
                // full list; the grain skips rooms that are unchanged.
                all = true;
                await Task.Delay(RetryWait, stop);
                continue;
            }

            // A room change ends the wait early. Otherwise an empty publish goes out after a
            // second, which is how a restarted grain is noticed on a quiet node.
            await _changes.WaitAsync(version, Heartbeat, stop);
        }
    }

    private async Task WatchAsync(string version, TaskCompletionSource firstHeard, CancellationToken stop)
    {
        // Matches no live grain's incarnation, so the first answer is the full list.
        var incarnation = Guid.Empty;
        var heard = 0L;
        var grain = _grains.GetGrain<ILobbyGrain>(version);
        while (!stop.IsCancellationRequested)
        {
            LobbyView view;
            try
            {
                // The grain itself may hold the call for the one-second heartbeat, so the limit is
                // 1 + 3 = 4 seconds.
                view = await grain.Watch(_node.Self, incarnation, heard, Heartbeat).WaitAsync(Heartbeat + CallTime, stop);
                Recovered();
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                Failed(e);
                await Task.Delay(RetryWait, stop);
                continue;
            }

            // A full view passes even with no rooms in it, as it says the other nodes have none; a
            // timed-out watch brings nothing to apply.
            if (view.All || view.Rooms.Count > 0 || view.Removed.Count > 0)
            {
                _relay.SetRemoteRooms(version, view.All, view.Rooms.Select(r => r.ToInfo()).ToList(), view.Removed);
            }

            // Moved on only once the view is applied: if a call fails after version 41, the next
            // one asks from 41 again.
            incarnation = view.Incarnation;
            heard = view.Version;
            firstHeard.TrySetResult();
        }
    }

    private sealed class Version
    {
        /// <summary>
        /// Continuations run elsewhere, so callers waiting in StartAsync do not hold up the watch
        /// loop that completes this.
        /// </summary>
        public TaskCompletionSource FirstHeard { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task Loops { get; set; } = Task.CompletedTask;
    }

    private void Failed(Exception e)
    {
        // Exchange returns the old value, so of many failures in a row, from whichever loop, just
        // the one turning 0 into 1 is logged.
        if (Interlocked.Exchange(ref _failing, 1) == 0)
        {
            _logger.LogWarning(e, "Lobby sync with the cluster failed; this node's rooms are served all the same, and it tries again");
        }
    }

    private void Recovered()
    {
        if (Interlocked.Exchange(ref _failing, 0) == 1)
        {
            _logger.LogInformation("Lobby sync with the cluster works again");
        }
    }
}

namespace TeenPatti.RoomServer.Cluster;

/// <summary>
/// The cluster-wide lobby of one game version. Kept in memory: when the silo holding it goes, the grain starts
/// anew on another with a new incarnation and every node sends it all its rooms again on its next sync. A node the
/// membership declares dead (or that leaves) takes its rooms and claims with it.
/// </summary>
public sealed class LobbyGrain : Grain, ILobbyGrain
{
    // Removals remembered for nodes that sync after them; one further behind gets the whole list.
    private const int MaxRemovals = 8192;

    private readonly Guid _incarnation = Guid.NewGuid();
    private readonly Dictionary<string, Held> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Claimed> _claims = new(StringComparer.Ordinal);
    private readonly Dictionary<SiloAddress, string> _nodes = [];
    private readonly List<(long Version, string Name)> _removals = [];
    private readonly IClusterMembershipService _membership;
    private readonly TimeProvider _time;
    private readonly TimeSpan _claimTime;
    private MembershipVersion _seenMembership = MembershipVersion.MinValue;
    private long _version;
    // Oldest version a node may have heard and still be told only what changed since.
    private long _floor;
    private TaskCompletionSource? _changed;

    public LobbyGrain(IClusterMembershipService membership, TimeProvider time, ClusterSettings settings)
    {
        _membership = membership;
        _time = time;
        _claimTime = TimeSpan.FromSeconds(settings.ClaimSeconds);
    }

    public Task<bool> Claim(NodeRef node, string name)
    {
        DropDeadNodes();
        var now = _time.GetUtcNow();
        if (_rooms.TryGetValue(name, out var held) && held.Owner != node.Silo)
        {
            return Task.FromResult(false);
        }

        if (_claims.TryGetValue(name, out var claim) && claim.Owner != node.Silo && claim.Until > now)
        {
            return Task.FromResult(false);
        }

        _claims[name] = new Claimed(node.Silo, node.Url, now + _claimTime);
        return Task.FromResult(true);
    }

    public Task<string?> Locate(string name)
    {
        DropDeadNodes();
        if (_rooms.TryGetValue(name, out var held))
        {
            return Task.FromResult<string?>(held.Url);
        }

        // Claimed a moment ago: the room is being made on that node, which lists it on its next publish.
        return Task.FromResult(_claims.TryGetValue(name, out var claim) && claim.Until > _time.GetUtcNow() ? claim.Url : null);
    }

    public Task<bool> Publish(NodeRef node, LobbyChanges changes)
    {
        DropDeadNodes();
        var known = _nodes.ContainsKey(node.Silo);
        _nodes[node.Silo] = node.Url;
        if (changes.All)
        {
            var listed = new HashSet<string>(changes.Rooms.Select(r => r.Name), StringComparer.Ordinal);
            foreach (var (name, held) in _rooms.ToList())
            {
                if (held.Owner == node.Silo && !listed.Contains(name))
                {
                    RemoveRoom(name);
                }
            }
        }

        foreach (var room in changes.Rooms)
        {
            // Two nodes made one name while they could not reach this grain: the first one heard keeps it.
            if (_rooms.TryGetValue(room.Name, out var held) && held.Owner != node.Silo)
            {
                continue;
            }

            if (held is null || held.Room != room)
            {
                _rooms[room.Name] = new Held(node.Silo, node.Url, room, ++_version);
                Changed();
            }

            _claims.Remove(room.Name);
        }

        foreach (var name in changes.Removed)
        {
            if (_rooms.TryGetValue(name, out var held) && held.Owner == node.Silo)
            {
                RemoveRoom(name);
            }
        }

        return Task.FromResult(!known && !changes.All);
    }

    public async Task<LobbyView> Watch(NodeRef node, Guid heardIncarnation, long heardVersion, TimeSpan wait)
    {
        DropDeadNodes();
        if (heardIncarnation == _incarnation && heardVersion >= _version)
        {
            _changed ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            try
            {
                await _changed.Task.WaitAsync(wait);
            }
            catch (TimeoutException)
            {
                // Nothing new: the node hears so, and asks again.
            }
        }

        return View(node, heardIncarnation, heardVersion);
    }

    private LobbyView View(NodeRef node, Guid heardIncarnation, long heardVersion)
    {
        var all = heardIncarnation != _incarnation || heardVersion < _floor;
        var rooms = new List<ListedRoom>();
        var removed = new List<string>();
        foreach (var (_, held) in _rooms)
        {
            if (held.Owner != node.Silo && (all || held.Version > heardVersion))
            {
                rooms.Add(held.Room);
            }
        }

        if (!all)
        {
            for (var i = _removals.Count - 1; i >= 0 && _removals[i].Version > heardVersion; i--)
            {
                // A name made again since is among the rooms already.
                if (!_rooms.ContainsKey(_removals[i].Name))
                {
                    removed.Add(_removals[i].Name);
                }
            }
        }

        return new LobbyView(_incarnation, _version, all, rooms, removed);
    }

    private void Changed()
    {
        var waiting = _changed;
        _changed = null;
        waiting?.TrySetResult();
    }

    public Task Leave(NodeRef node)
    {
        DropNode(node.Silo);
        return Task.CompletedTask;
    }

    private void DropDeadNodes()
    {
        var snapshot = _membership.CurrentSnapshot;
        if (snapshot.Version == _seenMembership)
        {
            return;
        }

        _seenMembership = snapshot.Version;
        foreach (var silo in _nodes.Keys.Concat(_claims.Values.Select(c => c.Owner)).Distinct().ToList())
        {
            if (snapshot.GetSiloStatus(silo) is SiloStatus.Dead or SiloStatus.ShuttingDown or SiloStatus.Stopping)
            {
                DropNode(silo);
            }
        }
    }

    private void DropNode(SiloAddress silo)
    {
        _nodes.Remove(silo);
        foreach (var (name, held) in _rooms.ToList())
        {
            if (held.Owner == silo)
            {
                RemoveRoom(name);
            }
        }

        foreach (var (name, claim) in _claims.ToList())
        {
            if (claim.Owner == silo)
            {
                _claims.Remove(name);
            }
        }
    }

    private void RemoveRoom(string name)
    {
        _rooms.Remove(name);
        _removals.Add((++_version, name));
        Changed();
        if (_removals.Count >= 2 * MaxRemovals)
        {
            _floor = _removals[MaxRemovals - 1].Version;
            _removals.RemoveRange(0, MaxRemovals);
        }
    }

    private sealed record Held(SiloAddress Owner, string Url, ListedRoom Room, long Version);

    private sealed record Claimed(SiloAddress Owner, string Url, DateTimeOffset Until);
}

using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// The rooms and the lobby of one game version: clients of different versions never see each other's rooms.
/// Lock order: a room's lock may be held when this lobby's lock is taken, never the other way round.
/// </summary>
internal sealed class VersionLobby
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly RoomListing _listing = new();
    private readonly HashSet<ClientConnection> _members = [];
    private readonly IConnectionSink _sink;
    // Shared with other nodes: this node's rooms as last published (hidden ones too, whose names are taken all the
    // same), the names changed since the cluster last heard, and the rooms of other nodes listed here.
    private readonly Dictionary<string, RoomInfo>? _local;
    private readonly HashSet<string>? _localChangedNames;
    private readonly HashSet<string>? _remote;
    private readonly Action<string>? _localChanged;

    public VersionLobby(string gameVersion, IConnectionSink sink, Action<string>? sharesRooms = null)
    {
        GameVersion = gameVersion;
        _sink = sink;
        _localChanged = sharesRooms;
        if (sharesRooms is not null)
        {
            _local = new Dictionary<string, RoomInfo>(StringComparer.Ordinal);
            _localChangedNames = new HashSet<string>(StringComparer.Ordinal);
            _remote = new HashSet<string>(StringComparer.Ordinal);
        }
    }

    public string GameVersion { get; }

    public Room? Find(string name)
    {
        lock (_gate)
        {
            return _rooms.GetValueOrDefault(name);
        }
    }

    /// <summary>Registers a new room under its name; false when the name is taken. The room's lock is held.</summary>
    public bool TryAdd(Room room)
    {
        lock (_gate)
        {
            return _rooms.TryAdd(room.Name, room);
        }
    }

    /// <summary>Forgets a room for good. The room's lock is held.</summary>
    public void Remove(Room room)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(room.Name, out var current) && ReferenceEquals(current, room))
            {
                _rooms.Remove(room.Name);
                if (_local is not null)
                {
                    _local.Remove(room.Name);
                    _localChangedNames!.Add(room.Name);
                    _localChanged!(GameVersion);
                }
            }

            _listing.Unlist(room.Name);
        }
    }

    /// <summary>Lists, updates or unlists a room after a change; the lobby hears of it on the next flush. The room's lock is held.</summary>
    public void Publish(RoomInfo info)
    {
        lock (_gate)
        {
            if (_local is not null)
            {
                _local[info.Name] = info;
                _localChangedNames!.Add(info.Name);
                _localChanged!(GameVersion);
            }

            _listing.Set(info);
        }
    }

    /// <summary>
    /// This node's rooms changed since the last call (or all of them when <paramref name="all"/>): rooms as they are
    /// now into <paramref name="rooms"/>, names gone into <paramref name="removed"/>.
    /// </summary>
    public void TakeLocalChanges(bool all, List<RoomInfo> rooms, List<string> removed)
    {
        lock (_gate)
        {
            if (_local is null)
            {
                return;
            }

            if (all)
            {
                rooms.AddRange(_local.Values);
            }
            else
            {
                foreach (var name in _localChangedNames!)
                {
                    if (_local.TryGetValue(name, out var info))
                    {
                        rooms.Add(info);
                    }
                    else
                    {
                        removed.Add(name);
                    }
                }
            }

            _localChangedNames!.Clear();
        }
    }

    /// <summary>
    /// Lists rooms that live on other nodes, or unlists them; <paramref name="replace"/> first drops every such
    /// room listed so far. A name held by a room of this node is left alone.
    /// </summary>
    public void SetRemote(bool replace, IReadOnlyList<RoomInfo> rooms, IReadOnlyList<string> removed)
    {
        lock (_gate)
        {
            if (_remote is null)
            {
                return;
            }

            if (replace)
            {
                var keep = new HashSet<string>(rooms.Count, StringComparer.Ordinal);
                foreach (var info in rooms)
                {
                    keep.Add(info.Name);
                }

                _remote.RemoveWhere(name =>
                {
                    if (keep.Contains(name))
                    {
                        return false;
                    }

                    if (!_rooms.ContainsKey(name))
                    {
                        _listing.Unlist(name);
                    }

                    return true;
                });
            }

            foreach (var info in rooms)
            {
                if (!_rooms.ContainsKey(info.Name))
                {
                    _remote.Add(info.Name);
                    _listing.Set(info);
                }
            }

            foreach (var name in removed)
            {
                if (_remote.Remove(name) && !_rooms.ContainsKey(name))
                {
                    _listing.Unlist(name);
                }
            }
        }
    }

    /// <summary>Tells the lobby's members what changed since the last flush, in one update.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_listing.Flush() is { } update)
            {
                foreach (var member in _members)
                {
                    _sink.Send(member.Id, update);
                    member.HeardListVersion = _listing.Version;
                }
            }
        }
    }

    /// <summary>
    /// The client is in the lobby: it gets the list as it is now, then the batched changes. A client that kept the
    /// list from its last visit gets only what changed since, so coming back costs what changed, not the list.
    /// </summary>
    public void Enter(ClientConnection connection)
    {
        lock (_gate)
        {
            _members.Add(connection);
            connection.InLobby = true;
            _sink.Send(connection.Id, new ServerFrame(new LobbyJoined()));
            if (connection.KeepsRoomList && connection.HeardListVersion >= 0
                && _listing.ChangesSince(connection.HeardListVersion, out var changes))
            {
                if (changes is not null)
                {
                    _sink.Send(connection.Id, changes);
                }
            }
            else
            {
                _sink.Send(connection.Id, _listing.FullList());
            }

            connection.HeardListVersion = _listing.Version;
        }
    }

    public void Exit(ClientConnection connection)
    {
        lock (_gate)
        {
            _members.Remove(connection);
            connection.InLobby = false;
        }
    }
}

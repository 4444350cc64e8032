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

    public VersionLobby(string gameVersion, IConnectionSink sink)
    {
        GameVersion = gameVersion;
        _sink = sink;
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
            }

            _listing.Unlist(room.Name);
        }
    }

    /// <summary>Lists, updates or unlists a room after a change; the lobby hears of it on the next flush. The room's lock is held.</summary>
    public void Publish(RoomInfo info)
    {
        lock (_gate)
        {
            _listing.Set(info);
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

using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// The rooms and the lobby of one game version: clients of different versions never see each other's rooms.
/// Lock order: a room's lock may be held when this lobby's lock is taken, never the other way round.
/// </summary>
internal sealed class VersionLobby
{
    private readonly object gate = new();
    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    private readonly RoomListing listing = new();
    private readonly HashSet<ClientConnection> members = [];
    private readonly IConnectionSink sink;

    public VersionLobby(string gameVersion, IConnectionSink sink)
    {
        GameVersion = gameVersion;
        this.sink = sink;
    }

    public string GameVersion { get; }

    public Room? Find(string name)
    {
        lock (gate)
        {
            return rooms.GetValueOrDefault(name);
        }
    }

    /// <summary>Registers a new room under its name; false when the name is taken. The room's lock is held.</summary>
    public bool TryAdd(Room room)
    {
        lock (gate)
        {
            return rooms.TryAdd(room.Name, room);
        }
    }

    /// <summary>Forgets a room for good. The room's lock is held.</summary>
    public void Remove(Room room)
    {
        lock (gate)
        {
            if (rooms.TryGetValue(room.Name, out var current) && ReferenceEquals(current, room))
            {
                rooms.Remove(room.Name);
            }

            listing.Unlist(room.Name);
        }
    }

    /// <summary>Lists, updates or unlists a room after a change; the lobby hears of it on the next flush. The room's lock is held.</summary>
    public void Publish(RoomInfo info)
    {
        lock (gate)
        {
            listing.Set(info);
        }
    }

    /// <summary>Tells the lobby's members what changed since the last flush, in one update.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (listing.Flush() is { } update)
            {
                foreach (var member in members)
                {
                    sink.Send(member.Id, update);
                }
            }
        }
    }

    /// <summary>The client is in the lobby: it gets the whole list as it is now, then the batched changes.</summary>
    public void Enter(ClientConnection connection)
    {
        lock (gate)
        {
            members.Add(connection);
            connection.InLobby = true;
            sink.Send(connection.Id, new ServerFrame(new LobbyJoined()));
            sink.Send(connection.Id, listing.FullList());
        }
    }

    public void Exit(ClientConnection connection)
    {
        lock (gate)
        {
            members.Remove(connection);
            connection.InLobby = false;
        }
    }
}

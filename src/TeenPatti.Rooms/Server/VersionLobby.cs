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
    private readonly Dictionary<string, (long Order, RoomInfo Info)> listed = new(StringComparer.Ordinal);
    private readonly HashSet<ClientConnection> members = [];
    private readonly IConnectionSink sink;
    private long nextOrder;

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

            if (listed.Remove(room.Name))
            {
                Broadcast(new RoomListUpdate(false, [], [room.Name]));
            }
        }
    }

    /// <summary>Lists, updates or unlists a room after a change, and tells the lobby. The room's lock is held.</summary>
    public void Publish(RoomInfo info)
    {
        lock (gate)
        {
            if (info.IsVisible)
            {
                var order = listed.TryGetValue(info.Name, out var old) ? old.Order : nextOrder++;
                if (old.Info == info)
                {
                    return;
                }

                listed[info.Name] = (order, info);
                Broadcast(new RoomListUpdate(false, [info], []));
            }
            else if (listed.Remove(info.Name))
            {
                Broadcast(new RoomListUpdate(false, [], [info.Name]));
            }
        }
    }

    /// <summary>The client is in the lobby: it gets the whole list, then every change.</summary>
    public void Enter(ClientConnection connection)
    {
        lock (gate)
        {
            members.Add(connection);
            connection.InLobby = true;
            sink.Send(connection.Id, new ServerFrame(new LobbyJoined()));
            var all = listed.Values.OrderBy(entry => entry.Order).Select(entry => entry.Info).ToArray();
            sink.Send(connection.Id, new ServerFrame(new RoomListUpdate(true, all, [])));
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

    private void Broadcast(ServerMessage message)
    {
        if (members.Count == 0)
        {
            return;
        }

        var frame = new ServerFrame(message);
        foreach (var member in members)
        {
            sink.Send(member.Id, frame);
        }
    }
}

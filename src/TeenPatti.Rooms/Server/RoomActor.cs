namespace TeenPatti.Rooms.Server;

/// <summary>A client's place in a room. Guarded by the room's lock.</summary>
internal sealed class RoomActor
{
    public RoomActor(int number, string nickname, ClientConnection connection, bool autoCleanUp)
    {
        Number = number;
        Nickname = nickname;
        Connection = connection;
        AutoCleanUp = autoCleanUp;
    }

    public int Number { get; }

    public string Nickname { get; }

    public bool AutoCleanUp { get; }

    /// <summary>The live connection; null while the actor waits out the room's player TTL after losing it.</summary>
    public ClientConnection? Connection { get; set; }

    public bool IsActive => Connection is not null;

    /// <summary>When an inactive actor is removed (a TimeProvider timestamp).</summary>
    public long RemoveAt { get; set; }

    public Protocol.LeaveReason PendingReason { get; set; }

    /// <summary>Counts the actor's rejoins: only a ticket of the current generation takes it back.</summary>
    public int Generation { get; set; }

    /// <summary>Networked objects of the room this actor owns now.</summary>
    public int OwnedObjects { get; set; }
}

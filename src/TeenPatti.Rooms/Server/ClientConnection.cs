namespace TeenPatti.Rooms.Server;

/// <summary>The core's state of one connection. Its own lock orders everything that one client does.</summary>
internal sealed class ClientConnection
{
    public ClientConnection(ConnectionId id, string client, TokenBucket rate, TokenBucket bytes, TokenBucket creates, long now)
    {
        Id = id;
        Client = client;
        Rate = rate;
        Bytes = bytes;
        Creates = creates;
        _lastHeard = now;
    }

    private long _lastHeard;

    public ConnectionId Id { get; }

    public object Gate { get; } = new();

    /// <summary>Who the transport says is behind the connection (say, its address); quotas of rooms are per client.</summary>
    public string Client { get; }

    public TokenBucket Rate { get; }

    /// <summary>Bytes of frames the connection may still send now.</summary>
    public TokenBucket Bytes { get; }

    /// <summary>Rooms the connection may still create now.</summary>
    public TokenBucket Creates { get; }

    /// <summary>Set once the connect request was accepted.</summary>
    public VersionLobby? Lobby { get; set; }

    public string Nickname { get; set; } = "";

    public bool InLobby { get; set; }

    /// <summary>The client keeps the room list while in a room (it said so on connecting).</summary>
    public bool KeepsRoomList { get; set; }

    /// <summary>The lobby's list version this client last heard in full or by changes; -1 before its first list.</summary>
    public long HeardListVersion { get; set; } = -1;

    public Room? Room { get; set; }

    public RoomActor? Actor { get; set; }

    public bool IsClosed { get; set; }

    /// <summary>Last time anything arrived; read by the keep-alive check without the lock.</summary>
    public long LastHeard
    {
        get => Volatile.Read(ref _lastHeard);
        set => Volatile.Write(ref _lastHeard, value);
    }
}

namespace TeenPatti.Rooms.Protocol;

/// <summary>Why a connection to the room service ended.</summary>
public enum DisconnectCause
{
    /// <summary>The client disconnected on purpose.</summary>
    ClientRequest = 0,
    /// <summary>The connection closed underneath (socket closed, server gone).</summary>
    ConnectionLost = 1,
    /// <summary>Nothing was heard within the keep-alive time-out.</summary>
    Timeout = 2,
    /// <summary>The client sent faster than the service allows.</summary>
    RateLimited = 3,
    /// <summary>A frame could not be read.</summary>
    MalformedFrame = 4,
    /// <summary>A frame or its arguments were larger than the service allows.</summary>
    FrameTooLarge = 5,
    /// <summary>The connect request was refused (version or nickname).</summary>
    Rejected = 6,
    /// <summary>The service is shutting down.</summary>
    ServerShutdown = 7,
    /// <summary>The connection could not be opened.</summary>
    ConnectFailed = 8,
    /// <summary>The client broke the protocol (for example, spoke before connecting).</summary>
    ProtocolViolation = 9,
    /// <summary>This player (its account or guest key) already has a connection open; refused before the upgrade.</summary>
    AlreadyConnected = 100,
    /// <summary>The connect request was refused: a player connected already goes by this nickname.</summary>
    NicknameTaken = 101,
}

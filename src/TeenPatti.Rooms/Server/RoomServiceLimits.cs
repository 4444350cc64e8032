namespace TeenPatti.Rooms.Server;

/// <summary>What the room service accepts from a client. The defaults suit a table of five.</summary>
public sealed record RoomServiceLimits
{
    /// <summary>Largest serialized client frame; larger closes the connection.</summary>
    public int MaxFrameBytes { get; init; } = 16 * 1024;

    /// <summary>Most arguments in one call (or items of instantiation data).</summary>
    public int MaxArgs { get; init; } = 16;

    /// <summary>Longest string argument, in UTF-8 bytes.</summary>
    public int MaxStringBytes { get; init; } = 4 * 1024;

    /// <summary>Longest method or template name.</summary>
    public int MaxIdentifierLength { get; init; } = 64;

    /// <summary>Longest room name (names are letters, digits, '-' and '_').</summary>
    public int MaxRoomNameLength { get; init; } = 64;

    /// <summary>Longest nickname.</summary>
    public int MaxNicknameLength { get; init; } = 64;

    /// <summary>
    /// A nickname is held by one connection at a time: a connect with a name another open connection holds is
    /// refused. A blank name is never held. The room server sets it; a game on its own may let bots share a name.
    /// </summary>
    public bool UniqueNicknames { get; init; }

    /// <summary>Longest game version string.</summary>
    public int MaxVersionLength { get; init; } = 32;

    /// <summary>Most rooms at once, over all game versions; a create beyond it fails as too large.</summary>
    public int MaxRooms { get; init; } = 100_000;

    /// <summary>
    /// Most rooms alive at once that one client created (as the transport names clients: the room server, by
    /// address), hidden and empty ones waiting out their time to live included; a create beyond it fails as too large.
    /// </summary>
    public int MaxRoomsPerClient { get; init; } = 16;

    /// <summary>Rooms a connection may create in one burst.</summary>
    public int RoomCreateBurst { get; init; } = 10;

    /// <summary>Rooms a connection may keep creating per minute after its burst; faster creates fail as too large.</summary>
    public double RoomCreatesPerMinute { get; init; } = 30;

    /// <summary>Most networked objects in one room; an instantiation beyond it fails as too large.</summary>
    public int MaxObjectsPerRoom { get; init; } = 512;

    /// <summary>Most networked objects one actor owns in its room at once.</summary>
    public int MaxObjectsPerActor { get; init; } = 64;

    /// <summary>
    /// Most bytes of networked objects (template and data) one room keeps; every joiner is sent all of them.
    /// Objects that leavers left behind count until destroyed.
    /// </summary>
    public int MaxObjectBytesPerRoom { get; init; } = 256 * 1024;

    /// <summary>Most distinct game versions with a lobby; a connect with one more is refused.</summary>
    public int MaxGameVersions { get; init; } = 32;

    /// <summary>Largest room; a room created with 0 players maximum gets this.</summary>
    public int MaxPlayersPerRoom { get; init; } = 64;

    /// <summary>Longest time to live a room may ask for, in milliseconds.</summary>
    public int MaxTtlMilliseconds { get; init; } = 5 * 60 * 1000;

    /// <summary>Messages a connection may send in one burst (token bucket size).</summary>
    public int RateBurst { get; init; } = 200;

    /// <summary>Messages per second a connection may keep up (token bucket refill); faster closes the connection.</summary>
    public double RatePerSecond { get; init; } = 100;

    /// <summary>
    /// Bytes of frames a connection may send in one burst, beside the message allowance: a frame of kilobytes costs
    /// the server many times what a small one does to read, and the game's frames are a few dozen bytes. Past it the
    /// connection is closed as rate-limited, before the frame is read.
    /// </summary>
    public int ByteBurst { get; init; } = 64 * 1024;

    /// <summary>Bytes of frames per second a connection may keep up (refill of <see cref="ByteBurst"/>).</summary>
    public double BytesPerSecond { get; init; } = 32 * 1024;

    /// <summary>
    /// A connection that sends nothing for this long is closed and reported as timed out. Nine seconds plus one
    /// tick of the core keeps the report of a vanished client within ten seconds.
    /// </summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(9);

    /// <summary>The limits a new instance has, used when a host passes none.</summary>
    public static RoomServiceLimits Default { get; } = new();
}

using TeenPatti.Rooms.Server;

namespace TeenPatti.RoomServer;

/// <summary>Connection-level settings of the room server (section "RoomServer" of appsettings.json).</summary>
public sealed class RoomServerOptions
{
    public const string Section = "RoomServer";

    /// <summary>
    /// How often SignalR pings each client, in seconds. It pings every connection at this interval, busy or not,
    /// all on one heartbeat, so a short interval sends bursts of pings that delay the frames around them. Game
    /// clients learn of a silent server sooner from the room service's own keep-alive answers.
    /// </summary>
    public double KeepAliveIntervalSeconds { get; set; } = 15;

    /// <summary>A client silent for this long is dropped and reported as left, in seconds.</summary>
    public double ClientTimeoutSeconds { get; set; } = 8;

    /// <summary>Time a new connection has to complete the protocol handshake, in seconds.</summary>
    public double HandshakeTimeoutSeconds { get; set; } = 5;

    /// <summary>Largest frame a client may send, in bytes; a larger one closes that connection.</summary>
    public long MaximumReceiveMessageSize { get; set; } = 32 * 1024;

    /// <summary>Send hub errors in detail to the client (development only).</summary>
    public bool EnableDetailedErrors { get; set; }

    /// <summary>
    /// Messages of any kind (room frames, leave calls, pings) a connection may send in one burst; past it and
    /// <see cref="MessagesPerSecond"/> the connection is closed. Kept above the room service's own limit on room
    /// frames (Limits:RateBurst), which answers a flood of those with a goodbye first.
    /// </summary>
    public int MessageBurst { get; set; } = 400;

    /// <summary>Messages of any kind per second a connection may keep up.</summary>
    public double MessagesPerSecond { get; set; } = 200;

    /// <summary>Writes a connection may leave unfinished before it is closed as too slow a reader.</summary>
    public int MaxPendingWritesPerConnection { get; set; } = 1024;

    /// <summary>Bytes a connection may leave unwritten before it is closed as too slow a reader.</summary>
    public long MaxPendingBytesPerConnection { get; set; } = 4 * 1024 * 1024;

    /// <summary>How often the core's time-based work runs, in milliseconds; also the longest a room-list change waits for the lobby.</summary>
    public int TickMilliseconds { get; set; } = 200;

    /// <summary>
    /// Room hub connections at once, over all clients; 0 derives it from the process's open-file limit (three
    /// quarters of 80% of it, less a reserve). Never more than the descriptors allow, whatever is set here or in
    /// Kestrel:Limits:MaxConcurrentUpgradedConnections.
    /// </summary>
    public int MaxConnections { get; set; }

    /// <summary>
    /// Bytes the server reads from a socket ahead of what it has handled; past it the client waits. A client being
    /// closed is read no further than this (Kestrel's own default, a megabyte, let a flood pour that much in).
    /// </summary>
    public long MaxReadBufferBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// New sockets (room connections, HTTP alike) admitted at once and per second over all addresses; past it a
    /// socket is reset as it is accepted, which the game meets with its growing waits. 0 for no rate; no rate
    /// either when <see cref="MaxConnectionsPerAddress"/> is 0.
    /// </summary>
    public int ConnectionBurst { get; set; } = 50;

    /// <inheritdoc cref="ConnectionBurst"/>
    public double ConnectionsPerSecond { get; set; } = 500;

    /// <summary>Room hub connections at once from one remote address; 0 for no cap (a load test from one machine).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 16;

    /// <summary>
    /// Plain HTTP connections (leaderboard, requests under way) one address may hold beside its room connections;
    /// a socket past both is closed at once. 0 for no cap; no cap either when the room connections have none.
    /// </summary>
    public int MaxHttpConnectionsPerAddress { get; set; } = 16;

    /// <summary>
    /// New sockets one remote address may open at once and per second; past it a socket is closed unread. 0 for no
    /// limit; no limit either when <see cref="MaxConnectionsPerAddress"/> is 0.
    /// </summary>
    public int SocketBurstPerAddress { get; set; } = 32;

    /// <inheritdoc cref="SocketBurstPerAddress"/>
    public double SocketsPerSecondPerAddress { get; set; } = 8;

    /// <summary>
    /// HTTP requests (room hub upgrades included) one remote address may send at once and per second; past it 429
    /// and the connection is closed. 0 for no limit; no limit either when <see cref="MaxConnectionsPerAddress"/> is 0.
    /// </summary>
    public int RequestBurstPerAddress { get; set; } = 200;

    /// <inheritdoc cref="RequestBurstPerAddress"/>
    public double RequestsPerSecondPerAddress { get; set; } = 50;

    /// <summary>Serve /metrics (Prometheus) on a server alone too; a node of a cluster always does.</summary>
    public bool Metrics { get; set; }

    /// <summary>
    /// Run what a socket read completes (the hub's and the video relay's reading) on the thread that completed
    /// it, not on a second work item of the shared pool. Off unless set: it roughly halves the relay's processor
    /// time, but then the hub's code runs on the socket's completion, which is not yet proven under load.
    /// </summary>
    public bool InlineSocketScheduling { get; set; }

    /// <summary>What the room service accepts from a client: sizes, counts, rate.</summary>
    public RoomServiceLimits Limits { get; set; } = new() { UniqueNicknames = true };
}

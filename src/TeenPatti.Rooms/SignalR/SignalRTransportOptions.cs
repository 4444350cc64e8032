namespace TeenPatti.Rooms.SignalR;

/// <summary>Settings of the SignalR link to a room server; the defaults match the server's appsettings.json.</summary>
public sealed record SignalRTransportOptions
{
    /// <summary>Path of the room hub on the server.</summary>
    public string HubPath { get; init; } = "/rooms";

    /// <summary>How often the client pings an idle server (the server drops a client silent for its time-out).</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// A server silent for this long is taken as gone: the link closes with a time-out. Twice the server's ping
    /// interval; a room client notices sooner by its own keep-alive.
    /// </summary>
    public TimeSpan ServerTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Longest wait for the connection and its handshake.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a close waits for messages already queued to go out.</summary>
    public TimeSpan CloseGrace { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Client methods with one text argument that the server may call beside the room frames (such as
    /// the leaderboard token), by name; each handler runs on a network thread.</summary>
    public IReadOnlyDictionary<string, Action<string>> ServerNotices { get; init; } = new Dictionary<string, Action<string>>();

    /// <summary>Headers of the connect request (who the player is), read as each link is made; none by default.</summary>
    public Func<IReadOnlyDictionary<string, string>>? Headers { get; init; }

    /// <summary>The hub at "/rooms", pings every 3 s, server time-out 30 s, connect time-out 10 s, no server notices.</summary>
    public static SignalRTransportOptions Default { get; } = new();
}

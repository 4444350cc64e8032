namespace TeenPatti.Rooms.Client;

/// <summary>Timing of a client's link to the service.</summary>
public sealed record RoomClientSettings
{
    /// <summary>An idle client sends a keep-alive this often.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Hearing nothing from the service for this long counts as a lost connection.</summary>
    public TimeSpan ServerTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A live link is never quiet for longer than this (the service answers each keep-alive): past it the client
    /// takes the link as possibly dead and decides nothing until it hears the service again.
    /// </summary>
    public TimeSpan LinkSilentAfter { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>After a lost link the first attempt to rejoin the room goes at once; later ones wait this long, doubling.</summary>
    public TimeSpan RejoinRetryDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>The longest wait between two attempts to rejoin.</summary>
    public TimeSpan RejoinRetryMaxDelay { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>A value in [0, 1) per wait; each wait is shortened by up to half of it so clients cut off together come back spread out. Null: no jitter.</summary>
    public Func<double>? Jitter { get; init; }

    /// <summary>Keep-alive every 2 s, connection lost after 10 s of silence.</summary>
    public static RoomClientSettings Default { get; } = new();
}

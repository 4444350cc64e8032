namespace TeenPatti.LoadTest;

/// <summary>One simulated player: joins a room of five and sends a timestamped call to the others.</summary>
public interface ILoadClient : IAsyncDisposable
{
    /// <summary>Connects and joins <paramref name="room"/>; <paramref name="first"/> is the client that opens it.</summary>
    Task JoinAsync(string room, bool first, CancellationToken cancel);

    /// <summary>Sends one call carrying <paramref name="timestamp"/> (Stopwatch ticks) to the room's others.</summary>
    Task SendAsync(long timestamp);

    /// <summary>Raised with the sender's timestamp of every call this client receives.</summary>
    event Action<long>? Received;

    /// <summary>
    /// Called for every client about once a second from one timer: a client whose service drops idle links says
    /// it is alive here. (A timer per client costs the load generator more than the traffic itself at 10,000.)
    /// </summary>
    void KeepAliveIfIdle();

    /// <summary>True while the connection is up.</summary>
    bool Connected { get; }
}

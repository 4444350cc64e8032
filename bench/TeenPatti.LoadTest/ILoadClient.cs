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

    /// <summary>True while the connection is up.</summary>
    bool Connected { get; }
}

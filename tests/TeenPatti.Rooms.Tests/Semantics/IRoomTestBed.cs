using TeenPatti.Rooms.Client;

namespace TeenPatti.Rooms.Tests.Semantics;

/// <summary>
/// A room service and its clients for the semantic suite: the in-process host on a virtual clock, or the real
/// server on loopback. Waiting services every client, as each game loop would.
/// </summary>
public interface IRoomTestBed : IDisposable
{
    /// <summary>The service's keep-alive time-out: how long a silent client goes unnoticed at most.</summary>
    TimeSpan KeepAliveTimeout { get; }

    /// <summary>A client of the service that has not connected yet.</summary>
    RoomClient NewClient();

    /// <summary>Services every client until the condition holds (true) or the time is up (false).</summary>
    bool WaitUntil(Func<bool> condition, TimeSpan within);

    /// <summary>Lets time pass while servicing every client.</summary>
    void Pass(TimeSpan duration);

    /// <summary>The client's socket closes underneath it.</summary>
    void Drop(RoomClient client);

    /// <summary>The client's link goes quiet both ways without closing.</summary>
    void Silence(RoomClient client);

    /// <summary>The service goes down; its clients must hear a disconnection.</summary>
    void StopService();
}

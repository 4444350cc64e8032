using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Client;

/// <summary>
/// A client's link to the room service: in-process or over the network. Events may be raised from any thread;
/// <see cref="RoomClient"/> queues them and handles them on the game thread in <see cref="RoomClient.Service"/>.
/// </summary>
public interface IRoomTransport : IDisposable
{
    /// <summary>The link is up: messages may be sent.</summary>
    event Action? Opened;

    /// <summary>A message from the service, in the order the service sent them.</summary>
    event Action<ServerMessage>? Received;

    /// <summary>The link is down (raised once, also when <see cref="Open"/> fails). Nothing is received after it.</summary>
    event Action<DisconnectCause>? Closed;

    /// <summary>Start opening the link; completion is reported by <see cref="Opened"/> or <see cref="Closed"/>.</summary>
    void Open();

    /// <summary>Send a message; messages reach the service in the order sent. Dropped when the link is not open.</summary>
    void Send(ClientMessage message);

    /// <summary>Close the link on purpose; <see cref="Closed"/> follows with <see cref="DisconnectCause.ClientRequest"/>.</summary>
    void Close();
}

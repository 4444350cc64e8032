using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Server;

/// <summary>Where <see cref="RoomServiceCore"/> puts what it sends: implemented by each transport.</summary>
public interface IConnectionSink
{
    /// <summary>
    /// Queue a frame for a connection. Called in each room's one total order, possibly while the core holds that
    /// room's lock: it must not block, and must not call back into the core. The same frame instance goes to
    /// every receiver of a fan-out, so use <see cref="ServerFrame.Payload"/> to serialize once.
    /// </summary>
    void Send(ConnectionId connection, ServerFrame frame);

    /// <summary>
    /// Close a connection the core gave up on (after it sent a <see cref="Goodbye"/>). Called with no core lock
    /// held; the core has already forgotten the connection (in a shutdown, forgets it right after), so a later
    /// <see cref="RoomServiceCore.Disconnect"/> is a no-op. Frames sent to the connection after this must not reach it.
    /// </summary>
    void Close(ConnectionId connection, DisconnectCause cause);
}

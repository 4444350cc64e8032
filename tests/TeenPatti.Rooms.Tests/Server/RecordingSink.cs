/*
 * Stores what the core sends, per connection, and the cause of each close, for tests to assert on.
 * Each list is locked on its own, since tests may drive the core from several threads.
 */
using System.Collections.Concurrent;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>Keeps what the core sent to each connection, read back through the real serializer.</summary>
public sealed class RecordingSink : IConnectionSink
{
    private readonly ConcurrentDictionary<ConnectionId, List<ServerMessage>> sent = new();

    public ConcurrentDictionary<ConnectionId, DisconnectCause> Closed { get; } = new();

    public void Send(ConnectionId connection, ServerFrame frame)
    {
        var list = sent.GetOrAdd(connection, _ => []);
        lock (list)
        {
            list.Add(RoomWire.DeserializeServer(frame.Payload));
        }
    }

    /// <summary>
    /// A second close of the same connection overwrites the first cause.
    /// </summary>
    public void Close(ConnectionId connection, DisconnectCause cause) => Closed[connection] = cause;

    public IReadOnlyList<ServerMessage> To(ConnectionId connection)
    {
        var list = sent.GetOrAdd(connection, _ => []);
        lock (list)
        {
            // The copy stays stable while other threads go on sending.
            return list.ToArray();
        }
    }

    public void Forget(ConnectionId connection)
    {
        var list = sent.GetOrAdd(connection, _ => []);
        lock (list)
        {
            list.Clear();
        }
    }
}

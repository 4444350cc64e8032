using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// The room-and-lobby state machine: client messages in, server messages out through an <see cref="IConnectionSink"/>.
/// Transport-neutral and safe to call from many threads. Each room's events have one total order; calls from one
/// connection are handled in the order received.
/// </summary>
public sealed class RoomServiceCore
{
    public RoomServiceCore(IConnectionSink sink, TimeProvider time, RoomServiceLimits? limits = null, ILogger? logger = null)
    {
        Sink = sink;
        Time = time;
        Limits = limits ?? RoomServiceLimits.Default;
        Logger = logger ?? NullLogger.Instance;
    }

    internal IConnectionSink Sink { get; }

    internal TimeProvider Time { get; }

    public RoomServiceLimits Limits { get; }

    internal ILogger Logger { get; }

    /// <summary>A transport accepted a connection; the client's first message must be a <see cref="ConnectRequest"/>.</summary>
    public void Connect(ConnectionId connection) => throw new NotImplementedException();

    /// <summary>A message from a connection, already deserialized by the transport.</summary>
    public void Receive(ConnectionId connection, ClientMessage message) => throw new NotImplementedException();

    /// <summary>A raw frame from a connection: checked for size, deserialized; a bad frame closes that connection only.</summary>
    public void ReceiveFrame(ConnectionId connection, ReadOnlyMemory<byte> frame) => throw new NotImplementedException();

    /// <summary>The transport lost or closed a connection: its actor leaves its room at once (or after the room's player TTL).</summary>
    public void Disconnect(ConnectionId connection, DisconnectCause cause) => throw new NotImplementedException();

    /// <summary>Time-driven work: keep-alive time-outs, player and empty-room TTLs. Call a few times a second.</summary>
    public void Tick() => throw new NotImplementedException();
}

using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// An outgoing message with its wire bytes, serialized at most once however many connections it goes to.
/// </summary>
public sealed class ServerFrame
{
    private byte[]? payload;

    public ServerFrame(ServerMessage message) => Message = message;

    /// <summary>A message whose wire bytes were put together already; they must be what serializing it gives.</summary>
    internal ServerFrame(ServerMessage message, byte[] payload)
    {
        Message = message;
        this.payload = payload;
    }

    public ServerMessage Message { get; }

    /// <summary>The serialized message; computed on first use and shared by every receiver of the fan-out.</summary>
    public ReadOnlyMemory<byte> Payload
    {
        get
        {
            var bytes = Volatile.Read(ref payload);
            if (bytes is null)
            {
                // Two threads may both serialize; the bytes are equal, so whichever lands first is kept.
                bytes = RoomWire.Serialize(Message);
                bytes = Interlocked.CompareExchange(ref payload, bytes, null) ?? bytes;
            }

            return bytes;
        }
    }
}

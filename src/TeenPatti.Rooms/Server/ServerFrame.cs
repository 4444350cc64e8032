using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// An outgoing message with its wire bytes, serialized at most once however many connections it goes to.
/// </summary>
public sealed class ServerFrame
{
    private byte[]? _payload;
    private object? _encoding;

    /// <summary>A frame for <paramref name="message"/>; it is serialized on first use.</summary>
    public ServerFrame(ServerMessage message) => Message = message;

    /// <summary>A message whose wire bytes were put together already; they must be what serializing it gives.</summary>
    internal ServerFrame(ServerMessage message, byte[] payload)
    {
        Message = message;
        _payload = payload;
    }

    /// <summary>The message the frame carries.</summary>
    public ServerMessage Message { get; }

    /// <summary>The serialized message; computed on first use and shared by every receiver of the fan-out.</summary>
    public ReadOnlyMemory<byte> Payload
    {
        get
        {
            var bytes = Volatile.Read(ref _payload);
            if (bytes is null)
            {
                // Two threads may both serialize; the bytes are equal, so whichever lands first is kept.
                bytes = RoomWire.Serialize(Message);
                bytes = Interlocked.CompareExchange(ref _payload, bytes, null) ?? bytes;
            }

            return bytes;
        }
    }

    /// <summary>
    /// A transport's own encoding of the frame (its framing around <see cref="Payload"/>), made on first use and
    /// shared like the payload, so a fan-out is encoded once there too. A transport always asks for the same type.
    /// </summary>
    public T GetOrAddEncoding<T>(Func<ReadOnlyMemory<byte>, T> encode)
        where T : class
    {
        if (Volatile.Read(ref _encoding) is T done)
        {
            return done;
        }

        var made = encode(Payload);
        return Interlocked.CompareExchange(ref _encoding, made, null) as T ?? made;
    }
}

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The one serializer of the room protocol; every transport frames messages with it.</summary>
public static class RoomWire
{
    // The union tag of RoomListUpdate on ServerMessage.
    private const int FullRoomListTag = 3;

    // Untrusted input: the secure options bound depth and hash flooding.
    private static readonly MessagePackSerializerOptions Options =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>The wire bytes of a client message.</summary>
    public static byte[] Serialize(ClientMessage message) => MessagePackSerializer.Serialize(message, Options);

    /// <summary>The wire bytes of a server message.</summary>
    public static byte[] Serialize(ServerMessage message) => MessagePackSerializer.Serialize(message, Options);

    /// <summary>The bytes of one listed room, to be kept and put together by <see cref="SerializeFullRoomList"/>.</summary>
    public static byte[] Serialize(RoomInfo room) => MessagePackSerializer.Serialize(room, Options);

    /// <summary>
    /// The bytes of a full <see cref="RoomListUpdate"/> put together from rooms serialized one by one with
    /// <see cref="Serialize(RoomInfo)"/>: the same bytes as serializing the message, without serializing every room again.
    /// </summary>
    public static byte[] SerializeFullRoomList(IReadOnlyList<byte[]> rooms)
    {
        // Written straight into an array of the exact size: a busy lobby asks for this on every entry.
        Span<byte> head = stackalloc byte[16];
        var at = 0;
        at += Written(MessagePackPrimitives.TryWriteArrayHeader(head[at..], 2, out var n), n);
        at += Written(MessagePackPrimitives.TryWrite(head[at..], FullRoomListTag, out n), n);
        at += Written(MessagePackPrimitives.TryWriteArrayHeader(head[at..], 3, out n), n);
        at += Written(MessagePackPrimitives.TryWrite(head[at..], true, out n), n);
        at += Written(MessagePackPrimitives.TryWriteArrayHeader(head[at..], (uint)rooms.Count, out n), n);

        var length = at + 1;
        foreach (var room in rooms)
        {
            length += room.Length;
        }

        var bytes = new byte[length];
        head[..at].CopyTo(bytes);
        foreach (var room in rooms)
        {
            room.CopyTo(bytes, at);
            at += room.Length;
        }

        // The empty list of removed names.
        MessagePackPrimitives.TryWriteArrayHeader(bytes.AsSpan(at), 0, out _);
        return bytes;
    }

    private static int Written(bool fitted, int count) =>
        fitted ? count : throw new InvalidOperationException("A message header did not fit.");

    /// <summary>Reads a client frame; throws <see cref="MessagePackSerializationException"/> when it is malformed.</summary>
    public static ClientMessage DeserializeClient(ReadOnlyMemory<byte> frame) =>
        MessagePackSerializer.Deserialize<ClientMessage>(frame, Options)
        ?? throw new MessagePackSerializationException("Empty client frame.");

    /// <summary>Reads a server frame; throws <see cref="MessagePackSerializationException"/> when it is malformed.</summary>
    public static ServerMessage DeserializeServer(ReadOnlyMemory<byte> frame) =>
        MessagePackSerializer.Deserialize<ServerMessage>(frame, Options)
        ?? throw new MessagePackSerializationException("Empty server frame.");
}

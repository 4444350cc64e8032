using System.Buffers;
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

    public static byte[] Serialize(ClientMessage message) => MessagePackSerializer.Serialize(message, Options);

    public static byte[] Serialize(ServerMessage message) => MessagePackSerializer.Serialize(message, Options);

    public static byte[] Serialize(RoomInfo room) => MessagePackSerializer.Serialize(room, Options);

    /// <summary>
    /// The bytes of a full <see cref="RoomListUpdate"/> put together from rooms serialized one by one with
    /// <see cref="Serialize(RoomInfo)"/>: the same bytes as serializing the message, without serializing every room again.
    /// </summary>
    public static byte[] SerializeFullRoomList(IReadOnlyList<byte[]> rooms)
    {
        var buffer = new ArrayBufferWriter<byte>(16 + rooms.Sum(r => r.Length));
        var writer = new MessagePackWriter(buffer);
        writer.WriteArrayHeader(2);
        writer.Write(FullRoomListTag);
        writer.WriteArrayHeader(3);
        writer.Write(true);
        writer.WriteArrayHeader(rooms.Count);
        foreach (var room in rooms)
        {
            writer.WriteRaw(room);
        }

        writer.WriteArrayHeader(0);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a client frame; throws <see cref="MessagePackSerializationException"/> when it is malformed.</summary>
    public static ClientMessage DeserializeClient(ReadOnlyMemory<byte> frame) =>
        MessagePackSerializer.Deserialize<ClientMessage>(frame, Options)
        ?? throw new MessagePackSerializationException("Empty client frame.");

    /// <summary>Reads a server frame; throws <see cref="MessagePackSerializationException"/> when it is malformed.</summary>
    public static ServerMessage DeserializeServer(ReadOnlyMemory<byte> frame) =>
        MessagePackSerializer.Deserialize<ServerMessage>(frame, Options)
        ?? throw new MessagePackSerializationException("Empty server frame.");
}

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The one serializer of the room protocol; every transport frames messages with it.</summary>
public static class RoomWire
{
    // Untrusted input: the secure options bound depth and hash flooding.
    private static readonly MessagePackSerializerOptions Options =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Serialize(ClientMessage message) => MessagePackSerializer.Serialize(message, Options);

    public static byte[] Serialize(ServerMessage message) => MessagePackSerializer.Serialize(message, Options);

    /// <summary>Reads a client frame; throws <see cref="MessagePackSerializationException"/> when it is malformed.</summary>
    public static ClientMessage DeserializeClient(ReadOnlyMemory<byte> frame) =>
        MessagePackSerializer.Deserialize<ClientMessage>(frame, Options)
        ?? throw new MessagePackSerializationException("Empty client frame.");

    /// <summary>Reads a server frame; throws <see cref="MessagePackSerializationException"/> when it is malformed.</summary>
    public static ServerMessage DeserializeServer(ReadOnlyMemory<byte> frame) =>
        MessagePackSerializer.Deserialize<ServerMessage>(frame, Options)
        ?? throw new MessagePackSerializationException("Empty server frame.");
}

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The requested room was created; a <see cref="RoomJoined"/> for it follows.</summary>
[MessagePackObject]
public sealed record RoomCreated([property: Key(0)] string Name) : ServerMessage;

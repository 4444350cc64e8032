using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The requested room was created; a <see cref="RoomJoined"/> for it follows.</summary>
/// <param name="Name">The new room's name.</param>
[MessagePackObject]
public sealed record RoomCreated([property: Key(0)] string Name) : ServerMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The room could not be created.</summary>
[MessagePackObject]
public sealed record CreateRoomFailed(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomError Reason) : ServerMessage;

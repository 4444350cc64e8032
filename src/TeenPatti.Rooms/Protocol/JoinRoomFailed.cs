using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The room could not be joined (full, closed, not found...).</summary>
/// <param name="Name">The room name the client asked for.</param>
/// <param name="Reason">Why it was refused.</param>
[MessagePackObject]
public sealed record JoinRoomFailed(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomError Reason) : ServerMessage;

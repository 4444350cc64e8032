using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The room could not be created.</summary>
/// <param name="Name">The room name the client asked for.</param>
/// <param name="Reason">Why it was refused.</param>
[MessagePackObject]
public sealed record CreateRoomFailed(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomError Reason) : ServerMessage;

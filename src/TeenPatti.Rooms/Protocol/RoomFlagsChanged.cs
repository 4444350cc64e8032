using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The master client opened or closed the room, or showed or hid it.</summary>
/// <param name="IsOpen">Whether new actors may join now.</param>
/// <param name="IsVisible">Whether the lobby lists the room now.</param>
[MessagePackObject]
public sealed record RoomFlagsChanged(
    [property: Key(0)] bool IsOpen,
    [property: Key(1)] bool IsVisible) : ServerMessage;

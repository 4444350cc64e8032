using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Options of a new room. Times to live are in milliseconds.</summary>
/// <param name="MaxPlayers">Capacity; 0 means the service's largest room.</param>
/// <param name="IsVisible">Whether the lobby lists the room; a hidden room can still be joined by name.</param>
/// <param name="IsOpen">Whether new actors may join; a closed room turns joins away with <see cref="RoomError.Closed"/>.</param>
/// <param name="PlayerTtl">How long an actor whose connection was lost keeps its place before it is removed; 0 = at once.</param>
/// <param name="EmptyRoomTtl">How long a room with nobody in it is kept (still joinable) before it is removed; 0 = at once.</param>
[MessagePackObject]
public sealed record RoomOptions(
    [property: Key(0)] int MaxPlayers = 0,
    [property: Key(1)] bool IsVisible = true,
    [property: Key(2)] bool IsOpen = true,
    [property: Key(3)] int PlayerTtl = 0,
    [property: Key(4)] int EmptyRoomTtl = 0);

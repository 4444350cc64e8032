using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A room as the lobby lists it.</summary>
/// <param name="Name">The room's name, unique in its lobby.</param>
/// <param name="PlayerCount">Actors in the room.</param>
/// <param name="MaxPlayers">Capacity; the service's largest room when it was created without one.</param>
/// <param name="IsOpen">Whether new actors may join.</param>
/// <param name="IsVisible">Whether the lobby lists it.</param>
[MessagePackObject]
public sealed record RoomInfo(
    [property: Key(0)] string Name,
    [property: Key(1)] int PlayerCount,
    [property: Key(2)] int MaxPlayers,
    [property: Key(3)] bool IsOpen,
    [property: Key(4)] bool IsVisible);

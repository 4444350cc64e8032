using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A room as the lobby lists it.</summary>
[MessagePackObject]
public sealed record RoomInfo(
    [property: Key(0)] string Name,
    [property: Key(1)] int PlayerCount,
    [property: Key(2)] int MaxPlayers,
    [property: Key(3)] bool IsOpen,
    [property: Key(4)] bool IsVisible);

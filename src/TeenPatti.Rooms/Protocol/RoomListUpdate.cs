using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Listed rooms of the lobby: the whole list, or the rooms that changed and the names no longer listed.</summary>
[MessagePackObject]
public sealed record RoomListUpdate(
    [property: Key(0)] bool IsFullList,
    [property: Key(1)] IReadOnlyList<RoomInfo> Rooms,
    [property: Key(2)] IReadOnlyList<string> Removed) : ServerMessage;

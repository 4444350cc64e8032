using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Listed rooms of the lobby: the whole list, or the rooms that changed and the names no longer listed.</summary>
/// <param name="IsFullList">True: <paramref name="Rooms"/> is the whole list and replaces what the client had.</param>
/// <param name="Rooms">Listed rooms: all of them, or those new or changed.</param>
/// <param name="Removed">Names no longer listed; empty in a full list.</param>
[MessagePackObject]
public sealed record RoomListUpdate(
    [property: Key(0)] bool IsFullList,
    [property: Key(1)] IReadOnlyList<RoomInfo> Rooms,
    [property: Key(2)] IReadOnlyList<string> Removed) : ServerMessage;

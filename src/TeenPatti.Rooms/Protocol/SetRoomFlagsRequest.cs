using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Open or close the room, show or hide it in the room list; a null leaves that flag as it is. Only the master client may.</summary>
/// <param name="IsOpen">Open or close to new actors; null leaves it.</param>
/// <param name="IsVisible">Show or hide in the room list; null leaves it.</param>
/// <param name="SeatsTaken">Places held by participants that are not actors (a table's bots): they count with the actors against the room's maximum, for joins and in the room list; null leaves it.</param>
[MessagePackObject]
public sealed record SetRoomFlagsRequest(
    [property: Key(0)] bool? IsOpen,
    [property: Key(1)] bool? IsVisible,
    [property: Key(2)] int? SeatsTaken = null) : ClientMessage;

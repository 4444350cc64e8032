using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Open or close the room, show or hide it in the room list; a null leaves that flag as it is. Only the master client may.</summary>
[MessagePackObject]
public sealed record SetRoomFlagsRequest(
    [property: Key(0)] bool? IsOpen,
    [property: Key(1)] bool? IsVisible) : ClientMessage;

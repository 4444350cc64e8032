using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>
/// The room asked for lives on another node of the service: the client connects there (with the same connect
/// request) and asks again. Only the join's answer; the client stays where it was until it follows.
/// </summary>
/// <param name="Name">The room name the client asked for.</param>
/// <param name="Address">The node's public address (an http or https URL) that serves the room.</param>
[MessagePackObject]
public sealed record RoomElsewhere(
    [property: Key(0)] string Name,
    [property: Key(1)] string Address) : ServerMessage;

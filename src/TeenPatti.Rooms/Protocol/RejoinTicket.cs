using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>
/// Follows every <see cref="RoomJoined"/>: the service's signed proof of which actor of which room this client is.
/// It takes the actor back within the room's player time to live; each rejoin makes the last ticket void.
/// </summary>
/// <param name="Ticket">Opaque to the client.</param>
[MessagePackObject]
public sealed record RejoinTicket([property: Key(0)] string Ticket) : ServerMessage;

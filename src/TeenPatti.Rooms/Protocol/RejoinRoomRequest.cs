using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Back into a room after a lost connection, as the actor the ticket names; answered like a join.</summary>
/// <param name="Name">Name of the room the client was in.</param>
/// <param name="Ticket">The last <see cref="RejoinTicket"/> the service gave this actor.</param>
[MessagePackObject]
public sealed record RejoinRoomRequest(
    [property: Key(0)] string Name,
    [property: Key(1)] string Ticket) : ClientMessage;

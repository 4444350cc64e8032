using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>
/// A signed ticket to the video channel of the client's room: it names the room and the actor, and the video
/// connection is admitted only with it.
/// </summary>
/// <param name="Room">The room's name, as the channel is named.</param>
/// <param name="Actor">The client's actor number in the room: its user id in the channel.</param>
/// <param name="Ticket">The signed ticket, handed to the video connection as it opens.</param>
[MessagePackObject]
public sealed record VideoTicketGranted(
    [property: Key(0)] string Room,
    [property: Key(1)] int Actor,
    [property: Key(2)] string Ticket) : ServerMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>
/// What became of a room the client lost with its connection and did not get back into: answered by
/// <see cref="RoomFate"/>, without taking the client back in.
/// </summary>
/// <param name="Name">Name of the room the client was in.</param>
/// <param name="Ticket">The last <see cref="RejoinTicket"/> the service gave the client in that room.</param>
[MessagePackObject]
public sealed record RoomFateRequest(
    [property: Key(0)] string Name,
    [property: Key(1)] string Ticket) : ClientMessage;

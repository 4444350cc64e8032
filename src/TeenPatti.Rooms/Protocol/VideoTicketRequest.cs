using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Asks for a ticket to the video channel of the room the client is in.</summary>
[MessagePackObject]
public sealed record VideoTicketRequest : ClientMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>First message of a connection. Clients of different game versions never meet.</summary>
[MessagePackObject]
public sealed record ConnectRequest(
    [property: Key(0)] string GameVersion,
    [property: Key(1)] string Nickname) : ClientMessage;

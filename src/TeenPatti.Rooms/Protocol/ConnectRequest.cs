using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>First message of a connection. Clients of different game versions never meet.</summary>
/// <param name="GameVersion">The client's game version; it meets only clients of the same one.</param>
/// <param name="Nickname">The name other actors see; the service bounds its length.</param>
[MessagePackObject]
public sealed record ConnectRequest(
    [property: Key(0)] string GameVersion,
    [property: Key(1)] string Nickname) : ClientMessage;

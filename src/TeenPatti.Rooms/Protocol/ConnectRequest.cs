using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>First message of a connection. Clients of different game versions never meet.</summary>
/// <param name="GameVersion">The client's game version; it meets only clients of the same one.</param>
/// <param name="Nickname">The name other actors see; the service bounds its length.</param>
/// <param name="KeepsRoomList">
/// The client keeps the lobby's room list while it is in a room, so on coming back it needs only what changed
/// since it left. A client that leaves the field out gets the whole list again, as before.
/// </param>
[MessagePackObject]
public sealed record ConnectRequest(
    [property: Key(0)] string GameVersion,
    [property: Key(1)] string Nickname,
    [property: Key(2)] bool KeepsRoomList = false) : ClientMessage;

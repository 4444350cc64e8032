using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The client is out of its room; it is back in the lobby (a <see cref="LobbyJoined"/> follows).</summary>
/// <param name="Name">The room the client left.</param>
[MessagePackObject]
public sealed record LeftRoom([property: Key(0)] string Name) : ServerMessage;

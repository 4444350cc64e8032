using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The connection is accepted; the client is in its version's lobby (a <see cref="LobbyJoined"/> follows).</summary>
[MessagePackObject]
public sealed record ConnectAccepted([property: Key(0)] string GameVersion) : ServerMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The connection is accepted; the client is in its version's lobby (a <see cref="LobbyJoined"/> follows).</summary>
/// <param name="GameVersion">The version whose lobby the client is in, as it asked.</param>
/// <param name="ServiceInstance">Names this run of the service: a service started again has another, and none of the rooms of the last.</param>
[MessagePackObject]
public sealed record ConnectAccepted([property: Key(0)] string GameVersion, [property: Key(1)] string ServiceInstance = "") : ServerMessage;

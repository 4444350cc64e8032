using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The client is in the lobby; a full <see cref="RoomListUpdate"/> follows.</summary>
[MessagePackObject]
public sealed record LobbyJoined : ServerMessage;

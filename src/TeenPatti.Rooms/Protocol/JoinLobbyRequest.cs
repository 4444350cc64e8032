using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Enter the version's lobby (again): the full room list follows.</summary>
[MessagePackObject]
public sealed record JoinLobbyRequest : ClientMessage;

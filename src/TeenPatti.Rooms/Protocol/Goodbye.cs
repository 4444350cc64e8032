using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Last message before the service closes the connection: why.</summary>
[MessagePackObject]
public sealed record Goodbye([property: Key(0)] DisconnectCause Cause) : ServerMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Last message before the service closes the connection: why.</summary>
/// <param name="Cause">Why the service is closing the connection.</param>
[MessagePackObject]
public sealed record Goodbye([property: Key(0)] DisconnectCause Cause) : ServerMessage;

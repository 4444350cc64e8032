using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>An actor that was away is back on a new connection, with its number and objects as they were.</summary>
/// <param name="Actor">Actor number of the one back.</param>
[MessagePackObject]
public sealed record PlayerReturned([property: Key(0)] int Actor) : ServerMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>An actor lost its connection and keeps its place for the room's player time to live; it may come back.</summary>
/// <param name="Actor">Actor number of the one away.</param>
[MessagePackObject]
public sealed record PlayerAway([property: Key(0)] int Actor) : ServerMessage;

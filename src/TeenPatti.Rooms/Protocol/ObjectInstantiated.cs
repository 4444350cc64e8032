using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A networked object was created in the room (not sent back to its creator, which made it at once).</summary>
/// <param name="Object">The new object.</param>
[MessagePackObject]
public sealed record ObjectInstantiated([property: Key(0)] NetworkObjectInfo Object) : ServerMessage;

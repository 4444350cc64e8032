using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Hand the master role to another actor. Only the master client may.</summary>
/// <param name="Actor">Actor number of the new master client.</param>
[MessagePackObject]
public sealed record SetMasterClientRequest([property: Key(0)] int Actor) : ClientMessage;

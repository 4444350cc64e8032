using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Hand the master role to another actor. Only the master client may.</summary>
[MessagePackObject]
public sealed record SetMasterClientRequest([property: Key(0)] int Actor) : ClientMessage;

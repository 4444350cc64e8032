using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Destroy a networked object for all; the sender already has. Only its owner or the master client may.</summary>
/// <param name="ViewId">The object to destroy.</param>
[MessagePackObject]
public sealed record DestroyRequest([property: Key(0)] int ViewId) : ClientMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A relayed remote call. <see cref="Sender"/> is stamped by the service, never taken from the client.</summary>
[MessagePackObject]
public sealed record RpcEvent(
    [property: Key(0)] int Sender,
    [property: Key(1)] int ViewId,
    [property: Key(2)] string Method,
    [property: Key(3)] RpcTarget Target,
    [property: Key(4)] IReadOnlyList<RpcArg> Args) : ServerMessage;

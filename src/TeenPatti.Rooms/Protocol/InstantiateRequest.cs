using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Create a networked object on every client. The sender picks the view id from its own range (see <see cref="ViewIds"/>).</summary>
[MessagePackObject]
public sealed record InstantiateRequest(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Template,
    [property: Key(2)] IReadOnlyList<RpcArg> Data) : ClientMessage;

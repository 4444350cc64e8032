using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Create a networked object on every client. The sender picks the view id from its own range (see <see cref="ViewIds"/>).</summary>
/// <param name="ViewId">The new object's id, from the sender's range.</param>
/// <param name="Template">Name of the template every client builds the object from.</param>
/// <param name="Data">Instantiation data handed to every copy, late joiners' included.</param>
[MessagePackObject]
public sealed record InstantiateRequest(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Template,
    [property: Key(2)] IReadOnlyList<RpcArg> Data) : ClientMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A networked object: created from a named template by its owner, known by the same view id on every client.</summary>
/// <param name="ViewId">The object's id, the same on every client.</param>
/// <param name="Template">Name of the template each client builds it from.</param>
/// <param name="OwnerActor">Actor number of its creator and owner.</param>
/// <param name="Data">The creator's instantiation data.</param>
[MessagePackObject]
public sealed record NetworkObjectInfo(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Template,
    [property: Key(2)] int OwnerActor,
    [property: Key(3)] IReadOnlyList<RpcArg> Data);

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A networked object: created from a named template by its owner, known by the same view id on every client.</summary>
[MessagePackObject]
public sealed record NetworkObjectInfo(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Template,
    [property: Key(2)] int OwnerActor,
    [property: Key(3)] IReadOnlyList<RpcArg> Data);

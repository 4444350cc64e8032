using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A networked object was destroyed, by an actor (not sent back to it) or with its leaving owner (<see cref="ByActor"/> is then the owner).</summary>
/// <param name="ViewId">The object that is gone.</param>
/// <param name="ByActor">Actor number of whoever destroyed it.</param>
[MessagePackObject]
public sealed record ObjectDestroyed(
    [property: Key(0)] int ViewId,
    [property: Key(1)] int ByActor) : ServerMessage;

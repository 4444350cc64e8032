using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The service refused an operation of this client.</summary>
/// <param name="Operation">The operation that was refused.</param>
/// <param name="Reason">Why it was refused.</param>
/// <param name="Subject">What the operation was about: a view id, an actor number, or 0.</param>
[MessagePackObject]
public sealed record OperationFailed(
    [property: Key(0)] RoomOperation Operation,
    [property: Key(1)] RoomError Reason,
    [property: Key(2)] int Subject) : ServerMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>An actor is gone from the room. Its objects were removed just before when it had automatic clean-up on.</summary>
/// <param name="Actor">Actor number of the one that left.</param>
/// <param name="Reason">How it left.</param>
[MessagePackObject]
public sealed record PlayerLeft(
    [property: Key(0)] int Actor,
    [property: Key(1)] LeaveReason Reason) : ServerMessage;

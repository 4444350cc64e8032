using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A client in a room: its actor number (from 1, never reused in that room) and nickname.</summary>
/// <param name="ActorNumber">The actor's number in the room.</param>
/// <param name="Nickname">The name it connected with.</param>
[MessagePackObject]
public sealed record ActorInfo(
    [property: Key(0)] int ActorNumber,
    [property: Key(1)] string Nickname);

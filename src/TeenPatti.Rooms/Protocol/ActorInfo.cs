using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A client in a room: its actor number (from 1, never reused in that room) and nickname.</summary>
[MessagePackObject]
public sealed record ActorInfo(
    [property: Key(0)] int ActorNumber,
    [property: Key(1)] string Nickname);

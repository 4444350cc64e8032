using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Another actor joined the room.</summary>
[MessagePackObject]
public sealed record PlayerEntered([property: Key(0)] ActorInfo Player) : ServerMessage;

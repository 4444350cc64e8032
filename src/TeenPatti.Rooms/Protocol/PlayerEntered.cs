using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Another actor joined the room.</summary>
/// <param name="Player">The actor that joined.</param>
[MessagePackObject]
public sealed record PlayerEntered([property: Key(0)] ActorInfo Player) : ServerMessage;

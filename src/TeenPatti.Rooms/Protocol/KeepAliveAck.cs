using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Answer to <see cref="KeepAlive"/>.</summary>
[MessagePackObject]
public sealed record KeepAliveAck : ServerMessage;

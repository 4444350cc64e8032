using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Sent by an idle client so the service knows it is still there; answered with <see cref="KeepAliveAck"/>.</summary>
[MessagePackObject]
public sealed record KeepAlive : ClientMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The connect request was refused; the service closes the connection.</summary>
/// <param name="Reason">Why: a bad game version or nickname, as a rule.</param>
[MessagePackObject]
public sealed record ConnectRejected([property: Key(0)] RoomError Reason) : ServerMessage;

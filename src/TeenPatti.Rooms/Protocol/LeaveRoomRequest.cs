using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Leave the current room; the client goes back to the lobby.</summary>
[MessagePackObject]
public sealed record LeaveRoomRequest : ClientMessage;

using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Client;

/// <summary>The room this client is in.</summary>
public sealed record CurrentRoom(string Name, int MaxPlayers, bool IsOpen, bool IsVisible, RoomOptions Options);

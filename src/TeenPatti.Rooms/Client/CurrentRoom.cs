using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Client;

/// <summary>The room this client is in.</summary>
/// <param name="Name">The room's name.</param>
/// <param name="MaxPlayers">Capacity, resolved by the service.</param>
/// <param name="IsOpen">Whether new actors may join, as last reported.</param>
/// <param name="IsVisible">Whether the lobby lists it, as last reported.</param>
/// <param name="Options">The options the room was created with.</param>
public sealed record CurrentRoom(string Name, int MaxPlayers, bool IsOpen, bool IsVisible, RoomOptions Options);

namespace TeenPatti.Rooms.Client;

/// <summary>Where a <see cref="RoomClient"/> is in its life.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected, neither in the lobby nor in a room.</summary>
    Connected,
    InLobby,
    JoiningRoom,
    InRoom,
    LeavingRoom,
}

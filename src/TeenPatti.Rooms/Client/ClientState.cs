namespace TeenPatti.Rooms.Client;

/// <summary>Where a <see cref="RoomClient"/> is in its life.</summary>
public enum ClientState
{
    /// <summary>No link: before <see cref="RoomClient.Connect"/> and after any disconnect.</summary>
    Disconnected,
    /// <summary>The link is opening or the connect request awaits its answer.</summary>
    Connecting,
    /// <summary>Connected, neither in the lobby nor in a room.</summary>
    Connected,
    /// <summary>In the version's lobby, receiving its room list.</summary>
    InLobby,
    /// <summary>A create or join was asked for and its answer has not come.</summary>
    JoiningRoom,
    /// <summary>In a room: calls, objects and player reports flow.</summary>
    InRoom,
    /// <summary>Asked to leave the room; the service has not confirmed yet.</summary>
    LeavingRoom,
    /// <summary>The link to the room was lost; the client is getting back into it as the same actor.</summary>
    Rejoining,
}

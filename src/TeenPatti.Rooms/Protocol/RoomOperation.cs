namespace TeenPatti.Rooms.Protocol;

/// <summary>The operations a client asks of the service, named in failure reports.</summary>
public enum RoomOperation
{
    /// <summary>Connecting with a game version and nickname.</summary>
    Connect = 0,
    /// <summary>Entering the lobby.</summary>
    JoinLobby = 1,
    /// <summary>Creating a room.</summary>
    CreateRoom = 2,
    /// <summary>Joining a room by name.</summary>
    JoinRoom = 3,
    /// <summary>Leaving the current room.</summary>
    LeaveRoom = 4,
    /// <summary>A remote call on a networked object.</summary>
    Rpc = 5,
    /// <summary>Creating a networked object.</summary>
    Instantiate = 6,
    /// <summary>Destroying a networked object.</summary>
    Destroy = 7,
    /// <summary>Handing the master role to another actor.</summary>
    SetMasterClient = 8,
    /// <summary>Opening, closing, showing or hiding the room.</summary>
    SetRoomFlags = 9,
    /// <summary>Asking for a ticket to the room's video channel.</summary>
    VideoTicket = 50,
}

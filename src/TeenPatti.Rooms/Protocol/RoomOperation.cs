namespace TeenPatti.Rooms.Protocol;

/// <summary>The operations a client asks of the service, named in failure reports.</summary>
public enum RoomOperation
{
    Connect = 0,
    JoinLobby = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    LeaveRoom = 4,
    Rpc = 5,
    Instantiate = 6,
    Destroy = 7,
    SetMasterClient = 8,
    SetRoomFlags = 9,
}

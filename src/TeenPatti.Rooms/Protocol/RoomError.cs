namespace TeenPatti.Rooms.Protocol;

/// <summary>Why an operation failed, on the client or at the service.</summary>
public enum RoomError
{
    None = 0,
    NotConnected = 1,
    NotInRoom = 2,
    AlreadyInRoom = 3,
    /// <summary>A join or create is already under way.</summary>
    Busy = 4,
    Full = 5,
    Closed = 6,
    NotFound = 7,
    NameTaken = 8,
    InvalidName = 9,
    InvalidOptions = 10,
    NotMaster = 11,
    NotOwnerOrMaster = 12,
    UnknownView = 13,
    ViewIdTaken = 14,
    /// <summary>The view id is outside the sender's range.</summary>
    InvalidViewId = 15,
    UnknownActor = 16,
    InvalidArguments = 17,
    TooLarge = 18,
    InvalidVersion = 19,
    AlreadyConnected = 20,
    /// <summary>The link to the service could not be set up.</summary>
    ConnectFailed = 21,
}

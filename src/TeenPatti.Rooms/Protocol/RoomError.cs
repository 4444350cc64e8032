namespace TeenPatti.Rooms.Protocol;

/// <summary>Why an operation failed, on the client or at the service.</summary>
public enum RoomError
{
    /// <summary>No error: the operation went ahead.</summary>
    None = 0,
    /// <summary>The client is not connected to the service.</summary>
    NotConnected = 1,
    /// <summary>The operation needs a room and the client is in none.</summary>
    NotInRoom = 2,
    /// <summary>The client is in a room; it must leave first.</summary>
    AlreadyInRoom = 3,
    /// <summary>A join or create is already under way.</summary>
    Busy = 4,
    /// <summary>The room has as many actors as it may hold.</summary>
    Full = 5,
    /// <summary>The room's master closed it to new actors.</summary>
    Closed = 6,
    /// <summary>No room of that name exists in the client's lobby.</summary>
    NotFound = 7,
    /// <summary>A room of that name already exists in the lobby.</summary>
    NameTaken = 8,
    /// <summary>The room name is empty, too long or has characters <see cref="RoomNames"/> does not allow.</summary>
    InvalidName = 9,
    /// <summary>The room options are missing or out of the service's bounds (capacity, times to live).</summary>
    InvalidOptions = 10,
    /// <summary>Only the master client may do this.</summary>
    NotMaster = 11,
    /// <summary>Only the object's owner or the master client may do this.</summary>
    NotOwnerOrMaster = 12,
    /// <summary>No networked object of that view id exists in the room.</summary>
    UnknownView = 13,
    /// <summary>A networked object of that view id already exists in the room.</summary>
    ViewIdTaken = 14,
    /// <summary>The view id is outside the sender's range.</summary>
    InvalidViewId = 15,
    /// <summary>No actor of that number is in the room.</summary>
    UnknownActor = 16,
    /// <summary>A method or template name, a nickname or an argument list is missing or not allowed.</summary>
    InvalidArguments = 17,
    /// <summary>A quota of the service is used up, such as the number of rooms.</summary>
    TooLarge = 18,
    /// <summary>The game version is empty or not one the service accepts.</summary>
    InvalidVersion = 19,
    /// <summary>The client is already connected, or connecting.</summary>
    AlreadyConnected = 20,
    /// <summary>The link to the service could not be set up.</summary>
    ConnectFailed = 21,

    /// <summary>Another connection holds that nickname now.</summary>
    NicknameTaken = 22,

    /// <summary>A call only the master may make came from an actor that is no longer master, or from an older master term.</summary>
    StaleMaster = 30,

    /// <summary>The service carries no video channels.</summary>
    VideoUnavailable = 50,

    /// <summary>The nodes of the service could not agree on the room in time (one is unreachable); try again.</summary>
    ClusterUnavailable = 60,

    /// <summary>The rejoin ticket is not one the service gave, or names an actor that is no longer in the room.</summary>
    RejoinRefused = 40,

    /// <summary>The actor the ticket names still has a live connection; a rejoin may follow once that one is gone.</summary>
    StillConnected = 41,

    /// <summary>The run of the service that held the room is gone (stopped, killed or started anew), and the room with it.</summary>
    RoomLost = 70,
}

namespace TeenPatti.Rooms.Video;

/// <summary>What a video channel reports to one of its users.</summary>
public enum VideoEventKind : byte
{
    /// <summary>A frame of another user's camera.</summary>
    Frame = 1,
    /// <summary>Another user joined the channel.</summary>
    UserJoined = 2,
    /// <summary>Another user left the channel.</summary>
    UserOffline = 3,
    /// <summary>This user is in the channel, under the actor number given.</summary>
    Joined = 4,
    /// <summary>The video connection ended; nothing follows.</summary>
    Closed = 5,
}

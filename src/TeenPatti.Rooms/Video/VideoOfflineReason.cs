namespace TeenPatti.Rooms.Video;

/// <summary>Why a user left a video channel.</summary>
public enum VideoOfflineReason : byte
{
    /// <summary>The user left the channel on purpose.</summary>
    Quit = 0,
    /// <summary>The user's video connection was lost.</summary>
    Dropped = 1,
    /// <summary>The user is no longer in the room, or joined again on another connection.</summary>
    Removed = 2,
}

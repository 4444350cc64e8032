namespace TeenPatti.Rooms.Video;

/// <summary>What became of a frame a sender put in.</summary>
public enum VideoPublish
{
    /// <summary>Handed to the other users of the channel.</summary>
    Relayed,
    /// <summary>Dropped: larger than the frame cap.</summary>
    TooLarge,
    /// <summary>Dropped: the sender is over the frame rate cap.</summary>
    TooFast,
    /// <summary>Dropped: the sender is no longer in the channel.</summary>
    NotJoined,
}

namespace TeenPatti.Rooms.Video;

/// <summary>What one sender may put through a video channel.</summary>
public sealed record VideoRelayLimits
{
    /// <summary>The largest frame relayed, in bytes; a larger one is dropped.</summary>
    public int MaxFrameBytes { get; init; } = 32 * 1024;

    /// <summary>Frames per second a sender may send; past it frames are dropped.</summary>
    public double FramesPerSecond { get; init; } = 20;

    /// <summary>Frames a sender may send at once above the rate.</summary>
    public double FrameBurst { get; init; } = 5;

    /// <summary>How long a ticket to a video channel may be used to open a connection.</summary>
    public TimeSpan TicketLifetime { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>Checks the limits; throws naming the first that is out of range.</summary>
    public VideoRelayLimits Validate()
    {
        if (MaxFrameBytes is < 1024 or > 4 * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(MaxFrameBytes), MaxFrameBytes, "A video frame cap must be 1 KiB to 4 MiB.");
        if (!(FramesPerSecond > 0) || FramesPerSecond > 240)
            throw new ArgumentOutOfRangeException(nameof(FramesPerSecond), FramesPerSecond, "A frame rate cap must be above 0 and at most 240.");
        if (!(FrameBurst >= 1) || FrameBurst > 240)
            throw new ArgumentOutOfRangeException(nameof(FrameBurst), FrameBurst, "A frame burst must be 1 to 240.");
        if (TicketLifetime <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(TicketLifetime), TicketLifetime, "A ticket must live for some time.");
        return this;
    }
}

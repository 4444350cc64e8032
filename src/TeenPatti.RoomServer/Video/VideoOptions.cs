using TeenPatti.Rooms.Video;

namespace TeenPatti.RoomServer.Video;

/// <summary>The video relay's settings (section "Video").</summary>
public sealed class VideoOptions
{
    public const string Section = "Video";

    /// <summary>Key of the video tickets; empty makes a random one per run (tickets are short-lived anyway).</summary>
    public string TicketSecret { get; set; } = "";

    public int TicketLifetimeSeconds { get; set; } = 120;

    /// <summary>The largest frame relayed, in bytes.</summary>
    public int MaxFrameBytes { get; set; } = 32768;

    /// <summary>Frames per second one sender may send.</summary>
    public double FramesPerSecond { get; set; } = 20;

    /// <summary>Frames one sender may send at once above the rate.</summary>
    public double FrameBurst { get; set; } = 5;

    /// <summary>How often members who left their room are put out of its channel.</summary>
    public int SweepMilliseconds { get; set; } = 500;

    public VideoRelayLimits Limits() => new VideoRelayLimits
    {
        MaxFrameBytes = MaxFrameBytes,
        FramesPerSecond = FramesPerSecond,
        FrameBurst = FrameBurst,
        TicketLifetime = TimeSpan.FromSeconds(TicketLifetimeSeconds),
    }.Validate();
}

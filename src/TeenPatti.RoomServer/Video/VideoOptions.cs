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

    /// <summary>The shortest time between two messages to one receiver: what waits meanwhile goes out together.</summary>
    public int WriteIntervalMilliseconds { get; set; } = 10;

    /// <summary>Threads that write the relay's messages (threads of their own, not the shared pool).</summary>
    public int WriterThreads { get; set; } = 2;

    /// <summary>The writer threads' nice value on Linux (0 to 19): higher gives way sooner to the game calls.</summary>
    public int WriterNice { get; set; }

    public VideoRelayLimits Limits()
    {
        if (WriteIntervalMilliseconds is < 0 or > 1000)
            throw new InvalidOperationException("Video:WriteIntervalMilliseconds must be 0 to 1000.");
        if (WriterThreads is < 1 or > 64)
            throw new InvalidOperationException("Video:WriterThreads must be 1 to 64.");
        if (WriterNice is < 0 or > 19)
            throw new InvalidOperationException("Video:WriterNice must be 0 to 19.");
        return new VideoRelayLimits
        {
            MaxFrameBytes = MaxFrameBytes,
            FramesPerSecond = FramesPerSecond,
            FrameBurst = FrameBurst,
            TicketLifetime = TimeSpan.FromSeconds(TicketLifetimeSeconds),
        }.Validate();
    }
}

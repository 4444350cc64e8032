using TeenPatti.Rooms.Video;

namespace TeenPatti.RoomServer.Video;

/// <summary>Puts the video members who left their rooms out of the channels, a few times a second.</summary>
public sealed class VideoSweeper(VideoRelay relay, VideoOptions options, TimeProvider time, ILogger<VideoSweeper> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(options.SweepMilliseconds), time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try { relay.Sweep(); }
                catch (Exception e) { logger.LogError(e, "Video sweep failed"); }
            }
        }
        catch (OperationCanceledException) { }
    }
}

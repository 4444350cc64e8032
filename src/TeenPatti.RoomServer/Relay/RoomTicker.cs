namespace TeenPatti.RoomServer.Relay;

/// <summary>Drives the core's time-based work (keep-alive time-outs, times to live).</summary>
public sealed class RoomTicker : BackgroundService
{
    private readonly RoomRelay relay;
    private readonly TimeSpan period;
    private readonly TimeProvider time;
    private readonly ILogger<RoomTicker> logger;

    public RoomTicker(RoomRelay relay, Hosting.RoomServerOptions options, TimeProvider time, ILogger<RoomTicker> logger)
    {
        this.relay = relay;
        period = TimeSpan.FromMilliseconds(options.TickMilliseconds);
        this.time = time;
        this.logger = logger;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(period, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try { relay.Tick(); }
                catch (Exception e) { logger.LogError(e, "Room tick failed"); }
            }
        }
        catch (OperationCanceledException) { }
    }
}

/*
 * Runs the relay's tick at a fixed period until the host stops, each pass finishing before the
 * next wait begins.
 */
namespace TeenPatti.RoomServer.Relay;

/// <summary>Drives the core's time-based work (keep-alive time-outs, times to live).</summary>
public sealed class RoomTicker : BackgroundService
{
    private readonly RoomRelay _relay;
    private readonly TimeSpan _period;
    private readonly TimeProvider _time;
    private readonly ILogger<RoomTicker> _logger;

    public RoomTicker(RoomRelay relay, RoomServerOptions options, TimeProvider time, ILogger<RoomTicker> logger)
    {
        _relay = relay;
        _period = TimeSpan.FromMilliseconds(options.TickMilliseconds);
        _time = time;
        _logger = logger;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The period must be at least one millisecond or this throws; ticks falling due during a
        // slow pass merge into one.
        using var timer = new PeriodicTimer(_period, _time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // Caught inside the loop, so a failed pass is logged and the next tick still
                // comes.
                try { _relay.Tick(); }
                catch (Exception e) { _logger.LogError(e, "Room tick failed"); }
            }
        }
        catch (OperationCanceledException) { }
    }
}

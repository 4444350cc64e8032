using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;
using TeenPatti.Rooms.Video;

namespace TeenPatti.Rooms.InProcess;

/// <summary>The room service inside the game's process: the offline default and the test harness's server.</summary>
public sealed class InProcessRoomHost : IConnectionSink, IDisposable
{
    private readonly ConcurrentDictionary<ConnectionId, InProcessTransport> _links = new();
    private readonly ITimer _ticker;
    private long _nextId;

    /// <summary>A running service on <paramref name="time"/>: its tick timer starts at once.</summary>
    /// <param name="time">Clock of the service's time-outs and ticks; tests pass a fake one and advance it.</param>
    /// <param name="limits">Quotas and sizes the service enforces; <see cref="RoomServiceLimits.Default"/> when omitted.</param>
    /// <param name="tickInterval">How often the core checks keep-alives and times to live and sends the lobbies their room-list changes; a quarter second by default.</param>
    /// <param name="logger">Receives the service's reports: closed connections, malformed frames, removed rooms.</param>
    public InProcessRoomHost(TimeProvider time, RoomServiceLimits? limits = null, TimeSpan? tickInterval = null, ILogger? logger = null)
    {
        Time = time;
        Core = new RoomServiceCore(this, time, limits, logger);
        var videoLimits = new VideoRelayLimits();
        var tickets = VideoTickets.WithRandomKey(videoLimits.TicketLifetime, time);
        Core.VideoTickets = tickets;
        Video = new InProcessVideoChannels(new VideoRelay(videoLimits, time, Core.HoldsActor), tickets);
        var interval = tickInterval ?? TimeSpan.FromMilliseconds(250);
        _ticker = time.CreateTimer(_ => Tick(), null, interval, interval);
    }

    /// <summary>The state machine behind the host; tests read its counts and call <see cref="RoomServiceCore.Tick"/> directly.</summary>
    public RoomServiceCore Core { get; }

    /// <summary>The rooms' video channels, for clients in this process.</summary>
    public InProcessVideoChannels Video { get; }

    /// <summary>The clock shared by the host, its core and the delays of its links.</summary>
    public TimeProvider Time { get; }

    /// <summary>
    /// True (the default): every message goes through the real serializer both ways, so a test sees what the wire
    /// would carry. False: messages pass as objects (what a client sends is copied first, so later changes to its
    /// arguments do not reach the service), which skips the serializer's cost and its frame size check; for the
    /// simulator.
    /// </summary>
    public bool SerializeMessages { get; set; } = true;

    /// <summary>True while the service is unreachable, as a server that is gone: new links fail to open.</summary>
    public bool IsDown { get; set; }

    /// <summary>A new, unopened link to this host; a <see cref="Client.RoomClient"/> takes one per connection.</summary>
    public InProcessTransport CreateTransport() =>
        new(this, new ConnectionId("inproc-" + Interlocked.Increment(ref _nextId).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private void Tick()
    {
        Core.Tick();
        Video.Relay.Sweep();
    }

    /// <summary>Closes every connection as a server shutdown does; clients report a disconnection.</summary>
    public void Shutdown() => Core.CloseAll(DisconnectCause.ServerShutdown);

    /// <summary>Stops the tick timer and closes every connection as a server shutdown.</summary>
    public void Dispose()
    {
        _ticker.Dispose();
        Shutdown();
    }

    void IConnectionSink.Send(ConnectionId connection, ServerFrame frame)
    {
        if (_links.TryGetValue(connection, out var link))
        {
            link.FromService(frame);
        }
    }

    void IConnectionSink.Close(ConnectionId connection, DisconnectCause cause)
    {
        if (_links.TryGetValue(connection, out var link))
        {
            link.ClosedByService(cause);
        }
    }

    internal void Attach(InProcessTransport link)
    {
        _links[link.Id] = link;
        Core.Connect(link.Id);
    }

    internal void Detach(InProcessTransport link) => _links.TryRemove(link.Id, out _);
}

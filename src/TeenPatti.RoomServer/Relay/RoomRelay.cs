using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// The room core behind the SignalR hub: hands it connections, frames and disconnections, and flushes what the
/// core sent on the calling thread once the core has returned.
/// </summary>
public sealed class RoomRelay
{
    private readonly SignalRConnectionSink _sink;

    // A connection closed after this much silence went quiet before it went: a time-out, not a drop. Half the
    // client time-out, since SignalR checks it on a coarse heartbeat.
    private readonly TimeSpan _silenceBeforeTimeout;

    public RoomRelay(RoomServerOptions options, TimeProvider time, ILoggerFactory logs)
    {
        _silenceBeforeTimeout = TimeSpan.FromSeconds(options.ClientTimeoutSeconds / 2);
        _sink = new SignalRConnectionSink(options.MaxPendingWritesPerConnection, options.MaxPendingBytesPerConnection,
            logs.CreateLogger<SignalRConnectionSink>());
        Core = new RoomServiceCore(_sink, time, options.Limits, logs.CreateLogger<RoomServiceCore>());
    }

    public RoomServiceCore Core { get; }

    /// <summary>Connections currently open.</summary>
    public int Connections => _sink.Count;

    internal void Connected(HubCallerContext context)
    {
        if (!RoomHubConnections.TryGet(context, out var connection))
        {
            // Not a connection SignalR registered: nothing to serve.
            context.Abort();
            return;
        }
        var id = new ConnectionId(context.ConnectionId);
        _sink.Add(new ClientLink(id, connection));
        // Quotas of rooms are per address: a client's connections share them.
        var address = context.GetHttpContext()?.Connection.RemoteIpAddress;
        try { Core.Connect(id, address is null ? null : "ip:" + address); }
        finally { _sink.Flush(); }
    }

    internal void Received(string connectionId, byte[] frame)
    {
        var id = new ConnectionId(connectionId);
        if (!_sink.TryGet(id, out var link) || link.IsClosing) return;
        link.FrameArrived();
        try { Core.ReceiveFrame(id, frame); }
        finally { _sink.Flush(); }
    }

    internal void RateLimited(string connectionId)
    {
        try { Core.Kick(new ConnectionId(connectionId), DisconnectCause.RateLimited); }
        finally { _sink.Flush(); }
    }

    internal void Leaving(string connectionId)
    {
        if (_sink.TryGet(new ConnectionId(connectionId), out var link)) link.Leaving = true;
    }

    /// <summary>
    /// SignalR reports every close alike; the relay tells a leave (announced by the client), a silence past the
    /// client time-out, and a connection lost underneath apart, since a lost actor may keep its place a while.
    /// </summary>
    internal void Disconnected(string connectionId, Exception? error)
    {
        var id = new ConnectionId(connectionId);
        var cause = DisconnectCause.ConnectionLost;
        if (_sink.TryGet(id, out var link))
        {
            if (link.Leaving && error is null) cause = DisconnectCause.ClientRequest;
            else if (link.SinceLastFrame >= _silenceBeforeTimeout) cause = DisconnectCause.Timeout;
        }
        _sink.Remove(id);
        try { Core.Disconnect(id, cause); }
        finally { _sink.Flush(); }
    }

    /// <summary>Server going down: every client is told and its connection closed, so it sees a disconnection.</summary>
    internal void ShutDown()
    {
        try { Core.CloseAll(DisconnectCause.ServerShutdown); }
        finally { _sink.Flush(); }
        // Before the server cuts the connections: each goodbye out, each client gone by itself.
        _sink.WaitForGoodbyes(ShutdownGrace);
    }

    private static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(3);

    internal void Tick()
    {
        try { Core.Tick(); }
        finally { _sink.Flush(); }
    }
}

using Microsoft.AspNetCore.SignalR;
using TeenPatti.RoomServer.Hosting;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// The room core behind the SignalR hub: hands it connections, frames and disconnections, and flushes what the
/// core sent on the calling thread once the core has returned.
/// </summary>
public sealed class RoomRelay
{
    private readonly SignalRConnectionSink sink;

    public RoomRelay(IHubContext<RoomHub> hub, RoomServerOptions options, TimeProvider time, ILoggerFactory logs)
    {
        sink = new SignalRConnectionSink(hub.Clients, options.MaxPendingWritesPerConnection,
            logs.CreateLogger<SignalRConnectionSink>());
        Core = new RoomServiceCore(sink, time, options.Limits, logs.CreateLogger<RoomServiceCore>());
    }

    public RoomServiceCore Core { get; }

    /// <summary>Connections currently open.</summary>
    public int Connections => sink.Count;

    internal void Connected(HubCallerContext context)
    {
        var id = new ConnectionId(context.ConnectionId);
        sink.Add(new ClientLink(id, context));
        try { Core.Connect(id); }
        finally { sink.Flush(); }
    }

    internal void Received(string connectionId, byte[] frame)
    {
        var id = new ConnectionId(connectionId);
        if (!sink.TryGet(id, out var link) || link.IsClosing) return;
        try { Core.ReceiveFrame(id, frame); }
        finally { sink.Flush(); }
    }

    internal void Disconnected(string connectionId, DisconnectCause cause)
    {
        var id = new ConnectionId(connectionId);
        sink.Remove(id);
        try { Core.Disconnect(id, cause); }
        finally { sink.Flush(); }
    }

    /// <summary>Server going down: every client is told and its connection closed, so it sees a disconnection.</summary>
    internal void ShutDown()
    {
        try { Core.CloseAll(DisconnectCause.ServerShutdown); }
        finally { sink.Flush(); }
    }

    internal void Tick()
    {
        try { Core.Tick(); }
        finally { sink.Flush(); }
    }
}

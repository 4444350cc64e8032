using System.Diagnostics.Metrics;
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
    // Client frames the cluster must see before the core: a room's create (its name is taken cluster-wide) and a
    // join or a rejoin (the room may live on another node, whose run alone can read the ticket). A frame is a MessagePack union: a two-element array, then its tag.
    private const byte UnionHeader = 0x92;
    private const byte ConnectTag = 0;
    private const byte CreateTag = 2;
    private const byte JoinTag = 3;
    private const byte RejoinTag = 30;
    private const byte FateTag = 60;

    private readonly SignalRConnectionSink _sink;
    private readonly IRoomPlacement? _placement;
    private readonly ILogger<RoomRelay> _logger;
    private readonly RelayMetrics? _metrics;

    // A connection closed after this much silence went quiet before it went: a time-out, not a drop. Half the
    // client time-out, since SignalR checks it on a coarse heartbeat.
    private readonly TimeSpan _silenceBeforeTimeout;

    public RoomRelay(RoomServerOptions options, TimeProvider time, ILoggerFactory logs, IRoomPlacement? placement = null,
        IMeterFactory? meters = null)
    {
        _placement = placement;
        _logger = logs.CreateLogger<RoomRelay>();
        _silenceBeforeTimeout = TimeSpan.FromSeconds(options.ClientTimeoutSeconds / 2);
        _sink = new SignalRConnectionSink(options.MaxPendingWritesPerConnection, options.MaxPendingBytesPerConnection,
            logs.CreateLogger<SignalRConnectionSink>());
        Core = new RoomServiceCore(_sink, time, options.Limits, logs.CreateLogger<RoomServiceCore>())
        {
            Instance = placement?.RunName ?? RoomServiceCore.NewInstanceName(),
        };
        if (placement is not null)
        {
            Core.ShareRooms(placement.RoomsChanged);
        }

        _metrics = meters is null ? null : new RelayMetrics(meters.Create(RelayMetrics.MeterName), () => Connections, () => Core.RoomCount);
    }

    /// <summary>Lists other nodes' rooms in this node's lobby of that version, and tells its members.</summary>
    internal void SetRemoteRooms(string gameVersion, bool replace, IReadOnlyList<RoomInfo> rooms, IReadOnlyList<string> removed)
    {
        try { Core.SetRemoteRooms(gameVersion, replace, rooms, removed); }
        finally { _sink.Flush(); }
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
        var http = context.GetHttpContext();
        _sink.Add(new ClientLink(id, connection, http));
        // Quotas of rooms are per address: a client's connections share them.
        var address = http?.Connection.RemoteIpAddress;
        try { Core.Connect(id, address is null ? null : "ip:" + address); }
        finally { _sink.Flush(); }
    }

    /// <summary>
    /// Completes once the frames the connection has sent so far are handled: on a node of a cluster a connect is
    /// answered after the cluster is asked, not by the time the hub's call returns.
    /// </summary>
    internal Task Handled(string connectionId) =>
        _sink.TryGet(new ConnectionId(connectionId), out var link) ? link.Pending : Task.CompletedTask;

    internal Task Received(string connectionId, byte[] frame)
    {
        var id = new ConnectionId(connectionId);
        if (!_sink.TryGet(id, out var link)) return Task.CompletedTask;
        if (link.IsClosing) return link.UntilAborted();
        link.FrameArrived();
        if (_placement is not null)
        {
            ReceivedOnNode(id, link, frame, _placement);
            return Task.CompletedTask;
        }

        Relay(id, frame);
        return Task.CompletedTask;
    }

    private void Relay(ConnectionId id, byte[] frame)
    {
        var started = _metrics?.Start() ?? 0;
        try { Core.ReceiveFrame(id, frame); }
        finally
        {
            _sink.Flush();
            _metrics?.Relayed(started);
        }
    }

    /// <summary>
    /// On a node of a cluster a create, a join or a connection's first connect asks the cluster first; the
    /// connection's later frames wait behind it, so the core still sees them in the order sent.
    /// </summary>
    private void ReceivedOnNode(ConnectionId id, ClientLink link, byte[] frame, IRoomPlacement placement)
    {
        var placed = frame.Length > 2 && frame.Length <= Core.Limits.MaxFrameBytes && frame[0] == UnionHeader
                     && frame[1] is ConnectTag or CreateTag or JoinTag or RejoinTag or FateTag;
        if (!placed && link.Pending.IsCompleted)
        {
            Relay(id, frame);
            return;
        }

        // One connection's frames arrive one at a time, so only this thread sets its pending work.
        link.Pending = AfterAsync(link.Pending, id, frame, placed, placement);
    }

    private async Task AfterAsync(Task before, ConnectionId id, byte[] frame, bool placed, IRoomPlacement placement)
    {
        // The frame before failed where it was logged; this one goes on regardless.
        try { await before; }
        catch (Exception) { }
        try
        {
            if (placed)
                await ReceivedPlacedAsync(id, frame, placement);
            else
                Relay(id, frame);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "A frame of {Connection} could not be handled", id);
        }
    }

    // A room no live node holds, named by a ticket of another node's run: lost with that run when the membership
    // has it gone, else closed as rooms close. Null for a ticket of this run's, which the core answers.
    private async Task<RoomError?> AnotherNodesRoomAsync(string? ticket, IRoomPlacement placement)
    {
        if (Core.RunOfTicket(ticket) is not { } run || run == Core.Instance)
            return null;
        return await placement.IsRunGoneAsync(run) ? RoomError.RoomLost : RoomError.NotFound;
    }

    /// <summary>
    /// A create or a join on a node of a cluster: the name is claimed over the cluster first, or the room looked up
    /// on the other nodes. The hub handles one frame of a connection at a time, so later frames wait for this one.
    /// </summary>
    private async Task ReceivedPlacedAsync(ConnectionId id, byte[] frame, IRoomPlacement placement)
    {
        ServerFrame? answer = null;
        if (frame[1] == ConnectTag)
        {
            // The first client of a version on this node: its lobby lists the other nodes' rooms from the start.
            if (TryRead(frame) is ConnectRequest { GameVersion: { } first } && !Core.HasLobby(first) && Core.OpenLobby(first))
            {
                try
                {
                    await placement.LobbyOpenedAsync(first);
                }
                catch (Exception e) when (e is TimeoutException or OrleansException)
                {
                    _logger.LogWarning(e, "The cluster's rooms of {Version} are not listed yet; they follow", first);
                }
            }
        }
        else if (Core.GameVersionOf(id) is { } version && TryRead(frame) is { } message)
        {
            try
            {
                switch (message)
                {
                    case CreateRoomRequest create when RoomNames.IsValid(create.Name, Core.Limits.MaxRoomNameLength)
                                                       && !Core.HasRoom(version, create.Name):
                        if (!await placement.ClaimAsync(version, create.Name))
                            answer = new ServerFrame(new CreateRoomFailed(create.Name, RoomError.NameTaken));
                        break;
                    case JoinRoomRequest join when RoomNames.IsValid(join.Name, Core.Limits.MaxRoomNameLength)
                                                   && !Core.HasRoom(version, join.Name):
                        var address = await placement.LocateAsync(version, join.Name);
                        _logger.LogDebug("Room {Room} asked for here is at {Address}", join.Name, address ?? "no other node");
                        if (address is not null)
                            answer = new ServerFrame(new RoomElsewhere(join.Name, address));
                        break;
                    case RejoinRoomRequest rejoin when RoomNames.IsValid(rejoin.Name, Core.Limits.MaxRoomNameLength)
                                                       && !Core.HasRoom(version, rejoin.Name):
                        // Only the node that signed the ticket can check it: the client is sent there.
                        var owner = await placement.LocateAsync(version, rejoin.Name);
                        _logger.LogDebug("Room {Room} to rejoin here is at {Address}", rejoin.Name, owner ?? "no other node");
                        if (owner is not null)
                            answer = new ServerFrame(new RoomElsewhere(rejoin.Name, owner));
                        else if (await AnotherNodesRoomAsync(rejoin.Ticket, placement) is { } lost)
                            answer = new ServerFrame(new JoinRoomFailed(rejoin.Name, lost));
                        break;
                    case RoomFateRequest fate when RoomNames.IsValid(fate.Name, Core.Limits.MaxRoomNameLength)
                                                   && Core.RunOfTicket(fate.Ticket) is { } run && run != Core.Instance:
                        // Another node's ticket: a room of that name here (or anywhere) may be a later one, so the
                        // node that holds the name is asked, and with no such node the membership says whether the
                        // ticket's run is gone, and the room with it.
                        var holder = await placement.LocateAsync(version, fate.Name);
                        answer = holder is not null
                            ? new ServerFrame(new RoomElsewhere(fate.Name, holder))
                            : new ServerFrame(new RoomFate(fate.Name, await placement.IsRunGoneAsync(run) ? RoomError.RoomLost : RoomError.NotFound));
                        break;
                }
            }
            catch (Exception e) when (e is TimeoutException or OrleansException)
            {
                _logger.LogWarning(e, "The cluster did not answer about a room; the client is told to try again");
                answer = message switch
                {
                    CreateRoomRequest c => new ServerFrame(new CreateRoomFailed(c.Name, RoomError.ClusterUnavailable)),
                    RejoinRoomRequest r => new ServerFrame(new JoinRoomFailed(r.Name, RoomError.ClusterUnavailable)),
                    RoomFateRequest f => new ServerFrame(new RoomFate(f.Name, RoomError.ClusterUnavailable)),
                    _ => new ServerFrame(new JoinRoomFailed(((JoinRoomRequest)message).Name, RoomError.ClusterUnavailable)),
                };
            }
        }

        if (answer is not null)
        {
            // The core is not asked: it keeps the connection's rate and state as they were.
            _sink.Send(id, answer);
            _sink.Flush();
            return;
        }

        Relay(id, frame);
    }

    private static ClientMessage? TryRead(byte[] frame)
    {
        try
        {
            return RoomWire.DeserializeClient(frame);
        }
        catch (Exception)
        {
            // The core reads it again and closes the connection for it.
            return null;
        }
    }

    internal Task RateLimited(string connectionId)
    {
        var id = new ConnectionId(connectionId);
        try { Core.Kick(id, DisconnectCause.RateLimited); }
        finally { _sink.Flush(); }
        return _sink.TryGet(id, out var link) && link.IsClosing ? link.UntilAborted() : Task.CompletedTask;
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

using System.Net.WebSockets;
using Microsoft.AspNetCore.SignalR.Protocol;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>A misbehaving or vanished connection is closed or reported alone; every other room goes on.</summary>
public sealed class ConnectionSafetyTest
{
    /// <summary>
    /// Must stay below HubMessageLimit, so that a frame can be too big for the room service and
    /// still pass the hub: 4096 + 100 characters trips this limit, not the 8192 one.
    /// </summary>
    private const int CoreFrameLimit = 4096;
    private const int HubMessageLimit = 8192;

    private static readonly Dictionary<string, string?> TightLimits = new()
    {
        ["RoomServer:MaximumReceiveMessageSize"] = HubMessageLimit.ToString(),
        ["RoomServer:Limits:MaxFrameBytes"] = CoreFrameLimit.ToString(),
        ["RoomServer:Limits:RateBurst"] = "30",
        ["RoomServer:Limits:RatePerSecond"] = "20",
        ["RoomServer:Limits:ByteBurst"] = "16384",
        ["RoomServer:Limits:BytesPerSecond"] = "4096",
        ["RoomServer:MessageBurst"] = "60",
        ["RoomServer:MessagesPerSecond"] = "40",
    };

    public enum Misbehaviour
    {
        UnreadableRoomFrame,
        FrameOverRoomLimit,
        MessageOverHubLimit,
        GarbageOnTheSocket,
        CallFlood,
        BulkyCallFlood,
        UnknownHubMethod,
        WrongArgumentType,
        LeaveFlood,
        PingFlood,
        StreamItem,
    }

    [Theory]
    [InlineData(Misbehaviour.UnreadableRoomFrame, DisconnectCause.MalformedFrame)]
    [InlineData(Misbehaviour.FrameOverRoomLimit, DisconnectCause.FrameTooLarge)]
    [InlineData(Misbehaviour.MessageOverHubLimit, null)]
    [InlineData(Misbehaviour.GarbageOnTheSocket, null)]
    [InlineData(Misbehaviour.CallFlood, DisconnectCause.RateLimited)]
    [InlineData(Misbehaviour.BulkyCallFlood, DisconnectCause.RateLimited)]
    [InlineData(Misbehaviour.UnknownHubMethod, null)]
    [InlineData(Misbehaviour.WrongArgumentType, null)]
    [InlineData(Misbehaviour.LeaveFlood, DisconnectCause.RateLimited)]
    [InlineData(Misbehaviour.PingFlood, DisconnectCause.RateLimited)]
    [InlineData(Misbehaviour.StreamItem, null)]
    public async Task A_misbehaving_connection_is_closed_and_only_it(Misbehaviour misbehaviour, DisconnectCause? told)
    {
        await using var server = await LoopbackRoomServer.StartAsync(TightLimits);
        using var a1 = new TransportProbe(server.Url);
        using var a2 = new TransportProbe(server.Url);
        using var b1 = new TransportProbe(server.Url);
        using var b2 = new TransportProbe(server.Url);
        await a1.EnterRoomAsync("room-a", create: true);
        await a2.EnterRoomAsync("room-a", create: false);
        await b1.EnterRoomAsync("room-b", create: true);
        await b2.EnterRoomAsync("room-b", create: false);
        await using var rogue = await RawHubSocket.ConnectAsync(server.Url);
        var rogueActor = await rogue.EnterRoomAsync("room-a", create: false);

        switch (misbehaviour)
        {
            case Misbehaviour.UnreadableRoomFrame:
                await rogue.SendFrameAsync([0xC1, 0x00, 0xFF, 0x13]);
                break;
            case Misbehaviour.FrameOverRoomLimit:
                await rogue.SendFrameAsync(RoomWire.Serialize(
                    new RpcRequest(1, "Big", RpcTarget.All, [RpcArg.Of(new string('x', CoreFrameLimit + 100))])));
                break;
            case Misbehaviour.MessageOverHubLimit:
                await rogue.SendFrameAsync(new byte[HubMessageLimit * 2]);
                break;
            case Misbehaviour.GarbageOnTheSocket:
                await rogue.SendBytesAsync([0x05, 0xFF, 0xFF, 0xFF, 0xFF, 0x00]);
                break;
            case Misbehaviour.UnknownHubMethod:
                await rogue.SendInvocationAsync("DropTables", [new byte[] { 1 }]);
                break;
            case Misbehaviour.WrongArgumentType:
                await rogue.SendInvocationAsync(SignalRRoomTransport.ServerMethod, ["not bytes", 7]);
                break;
            case Misbehaviour.LeaveFlood:
                for (var i = 0; i < 200 && !rogue.Closed; i++)
                    await rogue.SendInvocationAsync(SignalRRoomTransport.LeaveMethod, []);
                break;
            case Misbehaviour.PingFlood:
                for (var i = 0; i < 200 && !rogue.Closed; i++)
                    await rogue.SendPingAsync();
                break;
            case Misbehaviour.StreamItem:
                // Nothing on the hub takes a stream: SignalR would hold the item for a stream that never comes.
                await rogue.SendBytesAsync(RawHubSocket.Encode(new StreamItemMessage("1", new byte[] { 1 })));
                break;
            case Misbehaviour.CallFlood:
                for (var i = 0; i < 100; i++)
                    await rogue.SendAsync(new RpcRequest(1, "Spam", RpcTarget.All, [RpcArg.Of(i)]));
                break;
            case Misbehaviour.BulkyCallFlood:
                // Well within the message allowance, each frame within the size limit: only their bytes are too many.
                for (var i = 0; i < 10 && !rogue.Closed; i++)
                    await rogue.SendAsync(new RpcRequest(1, "Bulk", RpcTarget.All, [RpcArg.Of(new string('b', 3500))]));
                break;
        }

        await Poll.UntilAsync(() => rogue.Closed, "the rogue connection closed by the server");
        if (told is { } cause)
            Assert.Contains(rogue.Received, m => m is Goodbye g && g.Cause == cause);
        var left = await a1.WaitForAsync<PlayerLeft>(p => p.Actor == rogueActor);
        Assert.NotEqual(LeaveReason.Left, left.Reason);

        // Both rooms still relay, and nobody else was dropped.
        a1.Send(new RpcRequest(1, "StillHere", RpcTarget.All, [RpcArg.Of(1)]));
        b1.Send(new RpcRequest(1, "StillHere", RpcTarget.All, [RpcArg.Of(2)]));
        await a2.WaitForAsync<RpcEvent>(e => e.Method == "StillHere");
        await b2.WaitForAsync<RpcEvent>(e => e.Method == "StillHere");
        Assert.All([a1, a2, b1, b2], p => Assert.True(p.IsOpen));
        Assert.DoesNotContain(b1.Received, m => m is PlayerLeft);
        if (misbehaviour == Misbehaviour.BulkyCallFlood)
            Assert.InRange(a2.Received.Count(m => m is RpcEvent { Method: "Bulk" }), 1, 4);
    }

    [Fact]
    public async Task A_client_flooding_on_after_its_goodbye_is_read_no_further_and_cut()
    {
        await using var server = await LoopbackRoomServer.StartAsync(TightLimits);
        // A small send buffer on this side: what the flood gets out is what the server took in.
        await using var rogue = await RawHubSocket.ConnectAsync(server.Url, sendBuffer: 16 * 1024);
        await rogue.EnterRoomAsync("flood-room", create: true);
        var call = RawHubSocket.Encode(new InvocationMessage(SignalRRoomTransport.ServerMethod,
            [RoomWire.Serialize(new RpcRequest(1, "Spam", RpcTarget.All, [RpcArg.Of(1)]))]));
        var batch = new byte[call.Length * 64];
        for (var i = 0; i < 64; i++)
            call.CopyTo(batch, i * call.Length);

        const long Enough = 64L << 20;
        long sent = 0;
        try
        {
            // As a flooder does: on regardless of goodbyes and closes, until the socket fails.
            while (sent < Enough)
            {
                await rogue.SendBytesAsync(batch);
                sent += batch.Length;
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // Cut off mid-send.
        }

        await Poll.UntilAsync(() => rogue.Closed, "the flooder cut off");
        Assert.Contains(rogue.Received, m => m is Goodbye { Cause: DisconnectCause.RateLimited });
        // Before, the server read a megabyte ahead and then dropped all it was sent until the close timed out.
        Assert.True(sent < 1L << 20, $"the server took {sent:N0} bytes from a client it had closed");
    }

    /// <summary>
    /// A SignalR handshake is JSON text whatever protocol it asks for, so it is the requested
    /// protocol name that gets refused here, not the encoding of the handshake.
    /// </summary>
    [Fact]
    public async Task The_hub_speaks_only_messagepack_and_refuses_a_json_handshake()
    {
        await using var server = await LoopbackRoomServer.StartAsync();
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        var ws = new UriBuilder(new Uri(server.Url, SignalRTransportOptions.Default.HubPath)) { Scheme = "ws" }.Uri;
        // One token bounds the connect, the send and both receives together, so a server that
        // never answers fails the test instead of hanging it.
        using var timeout = new CancellationTokenSource(Poll.DefaultLimit);
        await socket.ConnectAsync(ws, timeout.Token);
        // SignalR ends a handshake with the record separator 0x1E; without it the server would
        // keep waiting for the rest.
        await socket.SendAsync("{\"protocol\":\"json\",\"version\":1}\u001e"u8.ToArray(),
            System.Net.WebSockets.WebSocketMessageType.Text, true, timeout.Token);

        var buffer = new byte[512];
        var answer = await socket.ReceiveAsync(buffer, timeout.Token);
        Assert.Contains("\"error\"", System.Text.Encoding.UTF8.GetString(buffer, 0, answer.Count));
        await Poll.UntilAsync(() => server.Relay.Connections == 0, "no room connection for a json client");
        // The error answer alone is not enough: the next thing on the socket must be the close.
        var next = await socket.ReceiveAsync(buffer, timeout.Token);
        Assert.Equal(System.Net.WebSockets.WebSocketMessageType.Close, next.MessageType);
    }

    [Fact]
    public async Task A_dropped_socket_is_reported_as_left_at_once_not_after_the_time_out()
    {
        // A time-out far beyond the wait below: only the socket closing can explain the report.
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:ClientTimeoutSeconds"] = "60",
        });
        using var peer = new TransportProbe(server.Url);
        await peer.EnterRoomAsync("drop-room", create: true);
        await using var dropped = await RawHubSocket.ConnectAsync(server.Url);
        var actor = await dropped.EnterRoomAsync("drop-room", create: false);

        // Drops the socket without a WebSocket close handshake, so the server gets no farewell to
        // act on.
        dropped.Abort();

        // Five seconds against a 60 second client time-out. The reason separates the two paths as
        // well: a time-out would read TimedOut.
        var left = await peer.WaitForAsync<PlayerLeft>(p => p.Actor == actor, TimeSpan.FromSeconds(5));
        Assert.Equal(LeaveReason.ConnectionLost, left.Reason);
    }

    [Theory]
    [InlineData(true)]  // SignalR's client time-out: it pinged, then went quiet (a frozen client, a pulled cable)
    [InlineData(false)] // the room service's own keep-alive: it never spoke SignalR's keep-alive at all
    public async Task A_silent_client_is_reported_as_timed_out_within_the_keep_alive_time_out(bool pingedOnce)
    {
        // SignalR's limit of 1.5 seconds and the room service's of 2 differ, and either must lead
        // to the same TimedOut report.
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:KeepAliveIntervalSeconds"] = "0.5",
            ["RoomServer:ClientTimeoutSeconds"] = "1.5",
            ["RoomServer:Limits:KeepAliveTimeout"] = "00:00:02",
        });
        // The peer pings and keeps its link alive well within the short time-outs, so only the silent one goes.
        using var peer = new TransportProbe(server.Url, new SignalRTransportOptions { KeepAliveInterval = TimeSpan.FromSeconds(0.3) });
        await peer.EnterRoomAsync("silent-room", create: true);
        // Fires at once and then every 300 ms. Being declared after the peer, it is disposed
        // before it.
        using var keepPeerAlive = new Timer(_ => peer.Send(new KeepAlive()), null, 0, 300);
        await using var silent = await RawHubSocket.ConnectAsync(server.Url);
        var actor = await silent.EnterRoomAsync("silent-room", create: false);
        // SignalR starts enforcing its client time-out once a client has pinged, so this single
        // ping decides which of the two time-outs applies.
        if (pingedOnce) await silent.SendPingAsync();
        var quietSince = DateTime.UtcNow;

        var left = await peer.WaitForAsync<PlayerLeft>(p => p.Actor == actor, TimeSpan.FromSeconds(8));

        Assert.Equal(LeaveReason.TimedOut, left.Reason);
        // One second leaves slack below the shorter time-out of 1.5, because the clock here starts
        // slightly after the last message went out.
        Assert.True(DateTime.UtcNow - quietSince >= TimeSpan.FromSeconds(1), "reported before any time-out could pass");
        await Poll.UntilAsync(() => silent.Closed, "the silent socket closed by the server");
        Assert.True(peer.IsOpen);
    }

    [Fact]
    public async Task On_shutdown_everyone_hears_it_before_seeing_anyone_leave()
    {
        var server = await LoopbackRoomServer.StartAsync();
        // Held in an array and disposed in the finally block, as the server is stopped in the
        // middle of the test while these must outlive it.
        var table = Enumerable.Range(0, 4).Select(_ => new TransportProbe(server.Url)).ToArray();
        try
        {
            await table[0].EnterRoomAsync("shutdown-room", create: true);
            foreach (var seat in table.Skip(1))
                await seat.EnterRoomAsync("shutdown-room", create: false);
            using var lobby = new TransportProbe(server.Url);
            // The lobby client says hello but joins no room, so it watches the shutdown through
            // room list updates. Waiting for the first one proves it is in the lobby before the
            // server stops.
            await lobby.OpenAsync();
            lobby.Send(new ConnectRequest("v-test", RawHubSocket.UniqueName("lobby")));
            await lobby.WaitForAsync<RoomListUpdate>();
            var probes = table.Append(lobby).ToArray();
            // Marks where each client's messages stood before the shutdown, so that earlier
            // traffic is not judged by the check below.
            var heardBefore = probes.Select(p => p.Received.Count).ToArray();

            await server.DisposeAsync();

            for (var i = 0; i < probes.Length; i++)
            {
                Assert.Equal(DisconnectCause.ServerShutdown, await probes[i].WaitClosedAsync());
                var seen = probes[i].Received.Skip(heardBefore[i]).ToList();
                var goodbye = seen.FindIndex(m => m is Goodbye);
                Assert.True(goodbye >= 0, "a goodbye came");
                // A lobby client could also learn of a departure from the list, by the room being
                // removed or its count falling below four, so both count as seeing someone leave.
                Assert.DoesNotContain(seen.Take(goodbye), m => m is PlayerLeft or MasterClientSwitched
                    || (m is RoomListUpdate u && (u.Removed.Contains("shutdown-room")
                        || u.Rooms.Any(r => r.Name == "shutdown-room" && r.PlayerCount < table.Length))));
            }
        }
        finally
        {
            foreach (var probe in table)
                probe.Dispose();
        }
    }

    [Fact]
    public async Task A_server_restart_reaches_the_client_as_a_disconnection_and_it_does_not_come_back_by_itself()
    {
        var server = await LoopbackRoomServer.StartAsync();
        using var client = new TransportProbe(server.Url);
        await client.EnterRoomAsync("restart-room", create: true);

        await server.DisposeAsync();
        Assert.Equal(DisconnectCause.ServerShutdown, await client.WaitClosedAsync());

        // A new server where the old one was: the client must not slip back into a room that no longer exists.
        await using var restarted = await LoopbackRoomServer.StartAsync(port: server.Url.Port);
        using var other = new TransportProbe(restarted.Url);
        await other.EnterRoomAsync("restart-room", create: true);
        // Exactly one connection, the other client's; a second would mean the old client had
        // reconnected.
        Assert.Equal(1, restarted.Relay.Connections);
        Assert.False(client.IsOpen);
        // The shutdown is announced once, not repeated when the socket closes behind it.
        Assert.Single(client.All<Goodbye>());
    }

}

using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>Through the real server: one client's share of objects and rooms is bounded, and a refusal reaches only it.</summary>
public sealed class QuotaTest
{
    public enum Excess
    {
        ObjectsOfOneActor,
        ObjectsLeftByLeavers,
        ObjectBytesOfOneRoom,
    }

    [Theory]
    [InlineData(Excess.ObjectsOfOneActor)]
    [InlineData(Excess.ObjectsLeftByLeavers)]
    [InlineData(Excess.ObjectBytesOfOneRoom)]
    public async Task Objects_past_a_room_quota_are_refused_to_their_sender_and_a_joiner_gets_no_more(Excess excess)
    {
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:Limits:MaxObjectsPerActor"] = "3",
            ["RoomServer:Limits:MaxObjectsPerRoom"] = "6",
            ["RoomServer:Limits:MaxObjectBytesPerRoom"] = "12000",
        });
        using var peer = new TransportProbe(server.Url);
        await peer.EnterRoomAsync("objects", create: true);
        // Four objects of 3000 characters come to 12,000, the room's whole byte cap, while the
        // single int of the other cases keeps bytes out of the question.
        var data = excess == Excess.ObjectBytesOfOneRoom ? [RpcArg.Of(new string('x', 3000))] : new[] { RpcArg.Of(1) };

        RawHubSocket? refused = null;
        for (var round = 0; refused is null && round < 10; round++)
        {
            var rogue = await RawHubSocket.ConnectAsync(server.Url);
            await rogue.SendAsync(new ConnectRequest("v-test", RawHubSocket.UniqueName()));
            await rogue.WaitForAsync<ConnectAccepted>();
            // Without clean-up its objects stay when it goes.
            await rogue.SendAsync(new JoinRoomRequest("objects", AutoCleanUp: false));
            var actor = (await rogue.WaitForAsync<RoomJoined>()).LocalActor;
            // Ids start at offset 1 of the actor's own range, since offset 0 is refused as an
            // invalid id. The fourth create is one more than MaxObjectsPerActor allows.
            for (var i = 1; i <= 4; i++)
                await rogue.SendAsync(new InstantiateRequest(actor * ViewIds.PerActor + i, "Chip", data));
            // The ack works as a fence: once it is here, a refusal of the creates before it is
            // already in Received, so no sleep is needed.
            await rogue.SendAsync(new KeepAlive());
            await rogue.WaitForAsync<KeepAliveAck>();
            if (rogue.Received.OfType<OperationFailed>().Any(f => f is { Operation: RoomOperation.Instantiate, Reason: RoomError.TooLarge }))
            {
                refused = rogue;
                break;
            }

            // With a quota per actor the first rogue must already be refused; reaching this line
            // in that case means its fourth object got through.
            Assert.NotEqual(Excess.ObjectsOfOneActor, excess);
            await rogue.DisposeAsync();
        }

        Assert.NotNull(refused);
        // A quota refusal answers the one request and leaves the connection open, unlike a bad
        // frame or a broken rate limit.
        Assert.False(refused.Closed);
        Assert.DoesNotContain(peer.Received, m => m is OperationFailed);
        using var joiner = new TransportProbe(server.Url);
        await joiner.EnterRoomAsync("objects", create: false);
        // The joiner's snapshot shows what the room really stored, whatever the rogue was told.
        var state = (await joiner.WaitForAsync<RoomJoined>()).Objects;
        Assert.InRange(state.Count, 1, 6);
        // An int is reckoned as 4 bytes, and a string by its length, which equals its bytes here
        // because the text is ASCII. The lower bound of 1 catches a room that stored nothing.
        Assert.InRange(state.Sum(o => o.Data.Sum(a => a.IsString ? a.String.Length : 4)), 1, 12000);
        // The break skipped the dispose inside the loop, so this socket is closed by hand once the
        // checks are done.
        await refused.DisposeAsync();
    }

    [Theory]
    [InlineData(false, 0)]         // rooms that go when their creator leaves: only the create rate holds them back
    [InlineData(true, 300_000)]    // hidden rooms kept empty for five minutes: they count while they wait
    public async Task One_client_cannot_create_rooms_past_its_share_and_is_told_so_alone(bool hidden, int emptyTtl)
    {
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            // Every loopback client is one address: the bystander's room counts too.
            ["RoomServer:Limits:MaxRoomsPerClient"] = "5",
            ["RoomServer:Limits:RoomCreateBurst"] = "6",
            ["RoomServer:Limits:RoomCreatesPerMinute"] = "1",
        });
        using var bystander = new TransportProbe(server.Url);
        await bystander.EnterRoomAsync("bystander", create: true);
        await using var rogue = await RawHubSocket.ConnectAsync(server.Url);
        await rogue.SendAsync(new ConnectRequest("v-test", RawHubSocket.UniqueName()));
        await rogue.WaitForAsync<ConnectAccepted>();

        var created = 0;
        for (var i = 0; i < 8; i++)
        {
            await rogue.SendAsync(new CreateRoomRequest($"flood-{i}",
                new RoomOptions(MaxPlayers: 5, IsVisible: !hidden, EmptyRoomTtl: emptyTtl), AutoCleanUp: true));
            // Leaving after each create lets the same connection create again. It is also sent
            // after a refused create, and that must not close the socket.
            await rogue.SendAsync(new LeaveRoomRequest());
            await rogue.SendAsync(new KeepAlive());
            // Counting acks matters: WaitForAsync returns the first ack ever received, so from the
            // second round on it would not wait at all.
            await Poll.UntilAsync(() => rogue.Received.OfType<KeepAliveAck>().Count() == i + 1, "the create answered");
            created = rogue.Received.OfType<RoomCreated>().Count();
        }

        // Hidden rooms outlive the leave, so the bystander's room and 4 more fill the cap of 5.
        // The others vanish at once, and the burst of 6 is what stops them; the remaining 2 of the
        // 8 creates are refused.
        Assert.Equal(hidden ? 4 : 6, created);
        Assert.Equal(8 - created, rogue.Received.OfType<CreateRoomFailed>().Count(f => f.Reason == RoomError.TooLarge));
        Assert.False(rogue.Closed);
        Assert.DoesNotContain(bystander.Received, m => m is CreateRoomFailed or OperationFailed);
        Assert.True(bystander.IsOpen);
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_closed_once_its_unsent_bytes_pass_the_cap()
    {
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:MaxPendingBytesPerConnection"] = "262144",
            ["RoomServer:Limits:RateBurst"] = "5000",
            ["RoomServer:Limits:ByteBurst"] = "100000000",
            ["RoomServer:MessageBurst"] = "10000",
            ["RoomServer:MaximumReceiveMessageSize"] = "131072",
            ["RoomServer:Limits:MaxFrameBytes"] = "131072",
            ["RoomServer:Limits:MaxStringBytes"] = "131072",
            // Only the unsent bytes may explain a close here: no time-out comes within the test.
            ["RoomServer:Limits:KeepAliveTimeout"] = "00:02:00",
            ["RoomServer:ClientTimeoutSeconds"] = "120",
        });
        using var sender = new TransportProbe(server.Url);
        await sender.EnterRoomAsync("unread", create: true);

        // Joins, then never reads again.
        using var stalled = new System.Net.WebSockets.ClientWebSocket();
        var ws = new UriBuilder(new Uri(server.Url, TeenPatti.Rooms.SignalR.SignalRTransportOptions.Default.HubPath)) { Scheme = "ws" }.Uri;
        await stalled.ConnectAsync(ws, CancellationToken.None);
        await stalled.SendAsync("{\"protocol\":\"messagepack\",\"version\":1}\u001e"u8.ToArray(),
            System.Net.WebSockets.WebSocketMessageType.Text, true, CancellationToken.None);
        var protocol = new Microsoft.AspNetCore.SignalR.Protocol.MessagePackHubProtocol();
        foreach (var message in new ClientMessage[] { new ConnectRequest("v-test", RawHubSocket.UniqueName()), new JoinRoomRequest("unread", AutoCleanUp: true) })
        {
            var call = new Microsoft.AspNetCore.SignalR.Protocol.InvocationMessage(TeenPatti.Rooms.SignalR.SignalRRoomTransport.ServerMethod, [RoomWire.Serialize(message)]);
            await stalled.SendAsync(protocol.GetMessageBytes(call), System.Net.WebSockets.WebSocketMessageType.Binary, true, CancellationToken.None);
        }

        var actor = (await sender.WaitForAsync<PlayerEntered>()).Player.ActorNumber;
        // Fewer frames than the cap on unfinished writes (1024), many more bytes than the socket buffers hold.
        var big = RpcArg.Of(new string('x', 60_000));
        for (var i = 0; i < 500; i++)
            sender.Send(new RpcRequest(1, "Big", RpcTarget.All, [big]));

        // 30 MB through loopback: on a busy machine that takes a while.
        var left = await sender.WaitForAsync<PlayerLeft>(p => p.Actor == actor, TimeSpan.FromSeconds(30));
        Assert.Equal(LeaveReason.ConnectionLost, left.Reason);
        Assert.True(sender.IsOpen);
    }
}

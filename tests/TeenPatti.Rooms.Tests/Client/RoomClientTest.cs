/*
 * Tests a RoomClient through ClientLog, which turns what the client reports into text lines that
 * the assertions compare by content and order. Most tests run on the in-process bed: a client
 * connects, the harness steps until it is in the lobby and then in a room, the test provokes
 * something, and a further step lets the outcome arrive. Tests about time-outs, lost links or a
 * restarted service use a fake clock instead, and most of those build their RoomClients by hand
 * from a transport factory. Waiting for the lobby before creating or joining a room is part of
 * every such sequence.
 */
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.InProcess;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;
using TeenPatti.Rooms.Tests.InProcess;
using TeenPatti.Rooms.Tests.Semantics;
using TeenPatti.Testing.Rooms;

namespace TeenPatti.Rooms.Tests.Client;

public sealed class RoomClientTest : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for every test case, so each one has a bed of its
    /// own and actor numbers and view ids start afresh. The literal 1001 and "left 2" below depend
    /// on that.
    /// </summary>
    private readonly InProcessTestBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void Reports_are_raised_only_inside_Service_on_the_calling_thread()
    {
        var log = new ClientLog(bed.Harness.AddClient());
        log.Client.Connect("test", "A");
        // Connect has already moved the state to Connecting, yet nothing may be logged until the
        // client is serviced.
        Assert.Empty(log.Lines);
        Assert.Equal(ClientState.Connecting, log.Client.State);
        bed.Harness.ServiceAll();
        bed.Harness.ServiceAll();
        Assert.Equal(["connected", "joined lobby"], log.Lines);
    }

    [Fact]
    public void After_a_reconnect_nothing_from_the_old_link_leaks_into_the_new_session()
    {
        var log = new ClientLog(bed.Harness.AddClient());
        log.Client.Connect("test", "A");
        Assert.True(bed.Harness.StepUntil(() => log.Client.InLobby));
        // Holds the answer to CreateRoom back for a second, so it is still on its way when the
        // client disconnects and connects again.
        bed.Harness.LinkOf(log.Client).DownstreamDelay = TimeSpan.FromSeconds(1);
        log.Client.CreateRoom("Standard_old");
        log.Client.Disconnect();
        Assert.Equal(RoomError.None, log.Client.Connect("test", "A"));
        // Two seconds outlast the one-second delay, so a late answer from the old link has had its
        // chance to show up before the assertions.
        bed.Harness.Step(2);

        Assert.True(log.Client.InLobby);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("joined Standard_old", StringComparison.Ordinal));
        // Lines starting with "room" are filtered out first, then Skip(2) drops the first
        // session's "connected" and "joined lobby". What remains must be exactly the disconnect
        // and the second session.
        Assert.Equal(["disconnected ClientRequest", "connected", "joined lobby"], log.Lines.Where(l => !l.StartsWith("room", StringComparison.Ordinal)).Skip(2));
    }

    [Fact]
    public void A_paused_client_still_hears_that_its_link_died()
    {
        var log = new ClientLog(bed.Harness.AddClient());
        log.Client.Connect("test", "A");
        Assert.True(bed.Harness.StepUntil(() => log.Client.InLobby));
        // Pausing holds back ordinary messages, but the end of the link has to be reported
        // although the queue is never resumed here.
        log.Client.IsMessageQueueRunning = false;
        bed.StopService();
        bed.Harness.Step(0.1);
        Assert.Equal("disconnected ServerShutdown", log.Lines[^1]);
        Assert.Equal(ClientState.Disconnected, log.Client.State);
    }

    [Fact]
    public void An_object_the_service_refuses_is_removed_again_on_its_creator()
    {
        var log = new ClientLog(bed.Harness.AddClient());
        log.Client.Connect("test", "A");
        Assert.True(bed.Harness.StepUntil(() => log.Client.InLobby));
        log.Client.CreateRoom("Standard_refused");
        Assert.True(bed.Harness.StepUntil(() => log.Client.InRoom));
        // Take the id the client will pick next behind its back.
        bed.Harness.LinkOf(log.Client).SendRaw(RoomWire.Serialize(new InstantiateRequest(1001, "Other", [])));

        // Instantiate hands out the object at once, before the service has answered, so the id can
        // be checked here. The raw request went first and took 1001, so the client's own request
        // is the one refused.
        var obj = log.Client.Instantiate("PlayerConectedPun");
        Assert.Equal(1001, obj!.ViewId);
        bed.Harness.Step(0.1);
        Assert.Null(log.Client.FindObject(1001));
        // The order matters: the object is taken away first and the failure reported after it.
        Assert.Equal(["destroyed 1001", "failed Instantiate ViewIdTaken 1001"], log.Lines.TakeLast(2));
    }

    [Fact]
    public void View_ids_come_from_the_local_actors_range_and_skip_ones_in_use()
    {
        var log = new ClientLog(bed.Harness.AddClient());
        log.Client.Connect("test", "A");
        Assert.True(bed.Harness.StepUntil(() => log.Client.InLobby));
        log.Client.CreateRoom("Standard_ids");
        Assert.True(bed.Harness.StepUntil(() => log.Client.InRoom));

        // The client created the room and is actor 1, whose ids start at 1001. Three calls give
        // 1001, 1002 and 1003; after 1002 is destroyed the next is 1004, so the freed id is not
        // handed out straight away.
        var ids = Enumerable.Range(0, 3).Select(_ => log.Client.Instantiate("T")!.ViewId).ToList();
        log.Client.Destroy(1002);
        bed.Harness.Step(0.1);
        ids.Add(log.Client.Instantiate("T")!.ViewId);
        Assert.Equal([1001, 1002, 1003, 1004], ids);
    }

    [Fact]
    public void A_client_alone_in_a_room_that_only_sends_still_keeps_its_link()
    {
        var log = InRoom("Standard_alone");
        // Sixty rounds of half a second make 30 s of bed time, with a call sent in every round.
        for (var i = 0; i < 60; i++)
        {
            log.Client.Rpc(ClientLog.SceneView, "Tick", RpcTarget.All);
            bed.Harness.Step(0.5);
        }

        Assert.True(log.Client.InRoom);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("disconnected", StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_pause_is_not_taken_for_a_dead_link_and_what_was_held_comes_after()
    {
        var owner = InRoom("Standard_pause");
        var loader = new ClientLog(bed.Harness.AddClient());
        loader.Client.Connect("test", "L");
        Assert.True(bed.Harness.StepUntil(() => loader.Client.InLobby));
        loader.Client.JoinRoom("Standard_pause");
        Assert.True(bed.Harness.StepUntil(() => loader.Client.InRoom));

        loader.Client.IsMessageQueueRunning = false;
        // Sent while the loader is paused, so it has to be kept for it through the 30 s that
        // follow.
        owner.Client.Rpc(ClientLog.SceneView, "Held", RpcTarget.All);
        bed.Harness.Step(30);
        Assert.Empty(loader.Calls);
        loader.Client.IsMessageQueueRunning = true;
        bed.Harness.Step(0.1);
        // Exactly one entry: the held call arrives once, from actor 1, the room's creator.
        Assert.Equal(["Held from 1 on 1"], loader.Calls);
        Assert.True(loader.Client.InRoom);
    }

    [Fact]
    public void A_client_that_floods_the_service_is_cut_off_with_that_cause_and_its_room_told()
    {
        var owner = InRoom("Standard_flood");
        var flooder = new ClientLog(bed.Harness.AddClient());
        flooder.Client.Connect("test", "F");
        Assert.True(bed.Harness.StepUntil(() => flooder.Client.InLobby));
        flooder.Client.JoinRoom("Standard_flood");
        Assert.True(bed.Harness.StepUntil(() => flooder.Client.InRoom));

        // All 300 calls are queued without a step between them, so they reach the service as one
        // burst.
        for (var i = 0; i < 300; i++)
        {
            flooder.Client.Rpc(ClientLog.SceneView, "Spam", RpcTarget.AllViaServer);
        }

        bed.Harness.Step(0.1);
        Assert.Equal("disconnected RateLimited", flooder.Lines.Last(l => l.StartsWith("disconnected", StringComparison.Ordinal)));
        // The flooder joined second and so is actor 2; the owner hears it leave and keeps its own
        // place.
        Assert.Contains("left 2", owner.Lines);
        Assert.True(owner.Client.InRoom);
    }

    [Fact]
    public void A_link_that_cannot_be_made_or_opened_is_a_failure_not_an_exception()
    {
        // Here the factory itself throws, so Connect can answer ConnectFailed directly, and the
        // failure is logged without any call to Service.
        var unmakeable = new ClientLog(new RoomClient(() => throw new InvalidOperationException("no route"), TimeProvider.System));
        Assert.Equal(RoomError.ConnectFailed, unmakeable.Client.Connect("test", "A"));
        Assert.Equal(ClientState.Disconnected, unmakeable.Client.State);
        Assert.Equal(["failed Connect ConnectFailed 0"], unmakeable.Lines);

        var unopenable = new ClientLog(new RoomClient(() => new BrokenTransport(), TimeProvider.System));
        // Here the transport is made but its Open throws. Connect still returns None, and the
        // failure comes out as a disconnect at the next Service.
        Assert.Equal(RoomError.None, unopenable.Client.Connect("test", "A"));
        unopenable.Client.Service();
        Assert.Equal(["disconnected ConnectFailed"], unopenable.Lines);
        Assert.Equal(ClientState.Disconnected, unopenable.Client.State);
        // A failed attempt must leave the client usable: a second Connect is accepted.
        Assert.Equal(RoomError.None, unopenable.Client.Connect("test", "A"));
    }

    [Fact]
    public void A_connect_that_never_completes_gives_up_after_the_server_time_out()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        var hanging = new ClientLog(new RoomClient(() => new SilentTransport(), clock));
        hanging.Client.Connect("test", "A");
        // After 9 s the client is still waiting, and after 9 + 2 = 11 s it has given up, so the
        // time-out must lie between the two.
        clock.Advance(TimeSpan.FromSeconds(9));
        hanging.Client.Service();
        Assert.Equal(ClientState.Connecting, hanging.Client.State);
        clock.Advance(TimeSpan.FromSeconds(2));
        hanging.Client.Service();
        Assert.Equal(["disconnected ConnectFailed"], hanging.Lines);
    }

    /// <summary>
    /// The test compares the first string of a row literally to choose its scenario, so a rewording
    /// here must be repeated there. Text that matches neither comparison runs as the unreachable
    /// network.
    /// </summary>
    public static TheoryData<string, string> WaysBack => new()
    {
        // what happens after the drop, and the last thing the client reports
        { "the network stays out past the time to live", "disconnected ConnectionLost" },
        { "the service was started again", "disconnected ConnectionLost" },
        { "the network comes back in time", "rejoined Standard_back as 2" },
    };

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void A_client_cut_off_in_a_room_that_keeps_places_tries_to_get_back_in_until_its_time_to_live_is_over(string after, string last)
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        using var first = new InProcessRoomHost(clock);
        using var second = new InProcessRoomHost(clock);
        var host = first;
        bool reachable = true;
        InProcessTransport? link = null;
        // Reads reachable and host afresh on every attempt, so changing those variables later
        // redirects the client's next try without touching the client. It also keeps the newest
        // link, which the test needs in order to drop it.
        IRoomTransport Link() => reachable ? link = host.CreateTransport() : new UnreachableTransport();
        var owner = new ClientLog(new RoomClient(first.CreateTransport, clock));
        var cut = new ClientLog(new RoomClient(Link, clock));
        void Step(double seconds)
        {
            // Time moves in slices of 0.05 s with both clients serviced after each, so retries and
            // keep-alives fall due one after another; Step(0.5) is about ten slices. One large
            // jump would skip over them.
            for (var t = 0.0; t < seconds; t += 0.05)
            {
                clock.Advance(TimeSpan.FromSeconds(0.05));
                owner.Client.Service();
                cut.Client.Service();
            }
        }

        owner.Client.Connect("test", "A");
        cut.Client.Connect("test", "B");
        Step(0.5);
        // PlayerTtl is in milliseconds: the place is kept for 10 s, which the Step(12) after the
        // drop outlasts.
        owner.Client.CreateRoom("Standard_back", new RoomOptions(5, PlayerTtl: 10_000));
        Step(0.5);
        cut.Client.JoinRoom("Standard_back");
        Step(0.5);
        Assert.True(cut.Client.InRoom);

        // Three cases come out of this: the network stays out (not reachable), the service was
        // restarted (reachable, but the second host has never heard of the room), or the first
        // host is reachable again at once.
        reachable = after == "the network comes back in time";
        if (after == "the service was started again")
        {
            host = second;
            reachable = true;
        }
        // One Service without any clock movement is enough for the client to notice. It reports an
        // interruption rather than a disconnect, and keeps its actor number while it tries to
        // return.
        link!.Drop();
        cut.Client.Service();
        Assert.Equal("interrupted ConnectionLost", cut.Lines[^1]);
        Assert.Equal(ClientState.Rejoining, cut.Client.State);
        Assert.Equal(2, cut.Client.LocalActorNumber);
        Step(12);

        Assert.Equal(last, cut.Lines[^1]);
        // True only when the first host is reachable. With the second host the client gets a link
        // but finds no room, and the owner on the first host sees the place expire as "left 2".
        Assert.Equal(reachable && host == first, cut.Client.InRoom);
        Assert.Equal(reachable && host == first ? "returned 2" : "left 2", owner.Lines[^1]);
        // Waiting 0.5 s doubling to 4 s: a handful of attempts, not a storm.
        Assert.InRange(first.Core.ConnectionCount + second.Core.ConnectionCount, 1, 2);
    }

    [Fact]
    public void A_client_that_finds_its_link_dead_before_the_service_does_waits_for_its_name_and_place_to_come_free()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        // The harness moves the fake clock through clock.Advance. The client gives a silent link
        // up after 3 s, well before the service does, and UniqueNicknames keeps the name "B" taken
        // until the service lets the old connection go.
        using var harness = new RoomTestHarness(clock, clock.Advance, new RoomServiceLimits { UniqueNicknames = true },
            new RoomClientSettings { ServerTimeout = TimeSpan.FromSeconds(3), KeepAliveInterval = TimeSpan.FromSeconds(1) });
        var owner = new ClientLog(harness.AddClient());
        var cut = new ClientLog(harness.AddClient());
        owner.Client.Connect("test", "A");
        cut.Client.Connect("test", "B");
        Assert.True(harness.StepUntil(() => owner.Client.InLobby && cut.Client.InLobby));
        // 30 s of time to live outlast the service's 9 s time-out, so the place still exists when
        // the name comes free.
        owner.Client.CreateRoom("Standard_name", new RoomOptions(5, PlayerTtl: 30_000));
        Assert.True(harness.StepUntil(() => owner.Client.InRoom));
        cut.Client.JoinRoom("Standard_name");
        Assert.True(harness.StepUntil(() => cut.Client.InRoom));

        // The link goes quiet without being reported closed, so the client can find out only by
        // its own 3 s time-out, which fits in the 5 s allowed below.
        harness.LinkOf(cut.Client).GoSilent();
        Assert.True(harness.StepUntil(() => cut.Client.IsRejoining, 5));
        // The service holds name and place until its own keep-alive time-out (9 s); the client asks again meanwhile.
        Assert.True(harness.StepUntil(() => cut.Client.InRoom, 15), string.Join("; ", cut.Lines));
        Assert.Equal(2, cut.Client.LocalActorNumber);
        Assert.Contains("rejoined Standard_name as 2", cut.Lines);
        Assert.DoesNotContain(cut.Lines, l => l.StartsWith("disconnected", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns a client that is in the room as its creator, so actor 1 with the nickname "A". The
    /// room name must be free on the bed; otherwise the last wait runs out and fails the calling
    /// test.
    /// </summary>
    private ClientLog InRoom(string room)
    {
        var log = new ClientLog(bed.Harness.AddClient());
        log.Client.Connect("test", "A");
        Assert.True(bed.Harness.StepUntil(() => log.Client.InLobby));
        log.Client.CreateRoom(room);
        Assert.True(bed.Harness.StepUntil(() => log.Client.InRoom));
        return log;
    }

    /// <summary>
    /// Can be constructed, so the factory succeeds, but fails as soon as it is opened. Its events
    /// have empty accessors: subscribers are dropped and nothing is ever raised.
    /// </summary>
    private sealed class BrokenTransport : IRoomTransport
    {
        public event Action? Opened { add { } remove { } }

        public event Action<ServerMessage>? Received { add { } remove { } }

        public event Action<DisconnectCause>? Closed { add { } remove { } }

        public void Open() => throw new IOException("refused");

        public void Send(ClientMessage message) => throw new IOException("refused");

        public void Close()
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Opens without error and then never raises anything, so only the client's own time-out can
    /// end the attempt.
    /// </summary>
    private sealed class SilentTransport : IRoomTransport
    {
        public event Action? Opened { add { } remove { } }

        public event Action<ServerMessage>? Received { add { } remove { } }

        public event Action<DisconnectCause>? Closed { add { } remove { } }

        public void Open()
        {
        }

        public void Send(ClientMessage message)
        {
        }

        public void Close()
        {
        }

        public void Dispose()
        {
        }
    }
}

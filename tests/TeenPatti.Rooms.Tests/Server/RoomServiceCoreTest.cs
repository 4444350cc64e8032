/*
 * Exercises the room service core directly, without a network: a CoreRig feeds it messages and
 * moves its clock, and a RecordingSink keeps its answers and closes. Most tests build a room with
 * Three or rig.Room, where actor numbers follow the order of entry and actor 1 starts as master.
 * They then send one kind of message and compare what each connection got. Forget is called
 * between set-up and action where leftover messages would upset an exact count. The tests tell
 * apart a refusal, which leaves the connection open, from a violation, which closes it.
 */
using MessagePack;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Rooms.Tests.Server;

public class RoomServiceCoreTest
{
    /// <summary>
    /// Each oversized case breaks one limit and keeps the others. Four strings of 4000 and one of
    /// 1000 make 17,000 bytes, over 16,384, though each string is under 4096. Strings are measured
    /// in UTF-8 bytes, so 1366 characters of 3 bytes make 4098 and fail.
    /// </summary>
    public static TheoryData<string, byte[], DisconnectCause> BadFrames() => new()
    {
        { "garbage bytes", [0xc1, 0xff, 0x00, 0x13], DisconnectCause.MalformedFrame },
        { "an unknown message tag", MessagePackSerializer.ConvertFromJson("[99,[]]"), DisconnectCause.MalformedFrame },
        { "an argument that is neither int nor string", MessagePackSerializer.ConvertFromJson("[5,[1,\"M\",0,[true]]]"), DisconnectCause.MalformedFrame },
        { "a call whose argument list is nil", MessagePackSerializer.ConvertFromJson("[5,[1,\"M\",0,null]]"), DisconnectCause.MalformedFrame },
        { "a frame over 16 KiB", Frame(new RpcRequest(1, "M", RpcTarget.All, [new string('a', 4000), new string('a', 4000), new string('a', 4000), new string('a', 4000), new string('a', 1000)])), DisconnectCause.FrameTooLarge },
        { "17 arguments", Frame(new RpcRequest(1, "M", RpcTarget.All, Enumerable.Range(0, 17).Select(i => (RpcArg)i).ToArray())), DisconnectCause.FrameTooLarge },
        { "a string of 4097 bytes", Frame(new RpcRequest(1, "M", RpcTarget.All, [new string('a', 4097)])), DisconnectCause.FrameTooLarge },
        { "1366 three-byte characters (4098 bytes)", Frame(new RpcRequest(1, "M", RpcTarget.All, [new string('€', 1366)])), DisconnectCause.FrameTooLarge },
        { "instantiation data over the limit", Frame(new InstantiateRequest(2001, "T", [new string('a', 5000)])), DisconnectCause.FrameTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void A_bad_frame_closes_that_connection_only_and_the_room_goes_on(string what, byte[] frame, DisconnectCause cause)
    {
        var rig = new CoreRig();
        var (a, bad, b) = Three(rig);
        rig.Core.ReceiveFrame(bad, frame);

        Assert.Equal(cause, rig.Sink.Closed[bad]);
        // The Goodbye must be the last message, so that the client learns the cause before the
        // close.
        Assert.Equal(new Goodbye(cause), rig.Sink.To(bad)[^1]);
        // The offender entered second, so the others see actor 2 go, as Removed and not as a lost
        // connection.
        Assert.Equal(new PlayerLeft(2, LeaveReason.Removed), Assert.Single(rig.Got<PlayerLeft>(a)));
        rig.Core.Receive(a, new RpcRequest(1, "Still", RpcTarget.All, []));
        Assert.Single(rig.Got<RpcEvent>(b), e => e.Method == "Still" && e.Sender == 1);
        Assert.Equal(2, rig.Core.ConnectionCount);
        // The text only names the case in the test results; the discard marks it as used.
        _ = what;
    }

    /// <summary>
    /// Overwrites random bytes in valid frames and feeds them to the core. An exception out of the
    /// core would fail the test by itself; the assertions cover the bystanders.
    /// </summary>
    [Fact]
    public void Mangled_frames_never_escape_as_exceptions_and_never_touch_another_connection()
    {
        var rig = new CoreRig(new RoomServiceLimits { RateBurst = 1_000_000 });
        var valid = new ClientMessage[]
        {
            new RpcRequest(1, "InitUI", RpcTarget.All, ["Seat1", 5, "{\"Money\":10}"]),
            new InstantiateRequest(2001, "PlayerConectedPun", [1, "x"]),
            new CreateRoomRequest("Joker_x", new RoomOptions(5, false, true, 1, 1), true),
            new SetRoomFlagsRequest(true, false),
        }.Select(RoomWire.Serialize).ToArray();
        // The fixed seed repeats the same frames on each run, so a failure can be reproduced.
        var random = new Random(1234);
        var (a, _, b) = Three(rig);

        for (var i = 0; i < 3000; i++)
        {
            // Working on a clone keeps the damage of one round out of the templates used by later
            // rounds.
            var frame = (byte[])valid[i % valid.Length].Clone();
            // Next(1, 4) gives 1 to 3 overwrites. A new byte can equal the old one, so some frames
            // stay valid and are simply carried out.
            for (var flips = random.Next(1, 4); flips > 0; flips--)
            {
                frame[random.Next(frame.Length)] = (byte)random.Next(256);
            }

            // A mangled frame may close its connection, so each round needs a new one.
            var victim = rig.Connect("fuzz" + i);
            rig.Core.Receive(victim, new JoinRoomRequest("Standard_r", true));
            rig.Core.ReceiveFrame(victim, frame);
            // This frees the seat for the next round's victim. It also runs when the core has
            // already closed the connection, and must do no harm then.
            rig.Core.Disconnect(victim, DisconnectCause.ConnectionLost);
        }

        Assert.DoesNotContain(a, rig.Sink.Closed.Keys);
        Assert.DoesNotContain(b, rig.Sink.Closed.Keys);
        // The victims' valid calls may have reached b, so its record is cleared before the single
        // call is counted.
        rig.Sink.Forget(b);
        rig.Core.Receive(a, new RpcRequest(1, "StillHere", RpcTarget.All, []));
        Assert.Single(rig.Got<RpcEvent>(b));
    }

    [Fact]
    public void Arguments_at_the_limits_pass()
    {
        var rig = new CoreRig();
        var (sender, a, _) = Three(rig);
        // Sits at or just under the limits: 15 ints and one string make 16 arguments, and 1365
        // characters of 3 bytes make 4095 bytes. With BadFrames it pins the limits from both
        // sides.
        rig.Core.ReceiveFrame(sender, Frame(new RpcRequest(1, new string('m', 64), RpcTarget.All, Enumerable.Range(0, 15).Select(i => (RpcArg)i).Append(new string('€', 1365)).ToArray())));
        Assert.Empty(rig.Sink.Closed);
        Assert.Single(rig.Got<RpcEvent>(a));
    }

    [Fact]
    public void Anything_but_a_hello_first_closes_the_connection()
    {
        var rig = new CoreRig();
        var id = new ConnectionId("early");
        // Connects through the core itself, because rig.Connect also sends the hello that this
        // test leaves out.
        rig.Core.Connect(id);
        rig.Core.Receive(id, new JoinRoomRequest("R", true));
        Assert.Equal(DisconnectCause.ProtocolViolation, rig.Sink.Closed[id]);
    }

    [Theory]
    [InlineData("", "nick", RoomError.InvalidVersion)]
    [InlineData("   ", "nick", RoomError.InvalidVersion)]
    [InlineData("v4.2-with-a-version-string-far-too-long", "nick", RoomError.InvalidVersion)]
    public void A_hello_with_a_bad_version_is_rejected_and_closed(string version, string nickname, RoomError reason)
    {
        var rig = new CoreRig();
        var id = new ConnectionId("c");
        rig.Core.Connect(id);
        rig.Core.Receive(id, new ConnectRequest(version, nickname));
        // The reason has to come first, before anything else sent while closing.
        Assert.Equal(new ConnectRejected(reason), rig.Sink.To(id)[0]);
        Assert.Equal(DisconnectCause.Rejected, rig.Sink.Closed[id]);
    }

    [Fact]
    public void Sending_faster_than_the_rate_closes_the_connection_while_a_steady_sender_stays()
    {
        // A bucket holds 10 tokens and gains 5 a second. The clock stands still during the flood,
        // so nothing is refilled: 8 calls pass and the ninth closes the connection.
        var rig = new CoreRig(new RoomServiceLimits { RateBurst = 10, RatePerSecond = 5 });
        var (flooder, steady, _) = Three(rig);
        // The hello and the join took two tokens of each bucket.
        for (var i = 0; i < 8; i++)
        {
            rig.Core.Receive(flooder, new RpcRequest(1, "F", RpcTarget.All, []));
        }

        Assert.Empty(rig.Sink.Closed);
        rig.Core.Receive(flooder, new RpcRequest(1, "F", RpcTarget.All, []));
        Assert.Equal(DisconnectCause.RateLimited, rig.Sink.Closed[flooder]);

        for (var i = 0; i < 100; i++)
        {
            rig.Core.Receive(steady, new RpcRequest(1, "S", RpcTarget.All, []));
            // 200 ms at 5 tokens a second gives back exactly the one token each call costs, so the
            // steady sender can go on without end.
            rig.Advance(TimeSpan.FromMilliseconds(200));
        }

        // Only the steady sender is checked, because the third connection stays silent for these
        // 20 s and runs into the keep-alive time-out.
        Assert.False(rig.Sink.Closed.ContainsKey(steady));
    }

    /// <summary>
    /// The guest is actor 2, and the test creates objects 1001 and 2001 beforehand. The last value
    /// of each expected answer repeats what the request was about: the view id, the proposed master
    /// 3, or 0 for room flags, which name no target.
    /// </summary>
    public static TheoryData<string, ClientMessage, OperationFailed> Trespasses() => new()
    {
        { "a guest hands on the master role", new SetMasterClientRequest(3), new OperationFailed(RoomOperation.SetMasterClient, RoomError.NotMaster, 3) },
        { "a guest closes the room", new SetRoomFlagsRequest(false, null), new OperationFailed(RoomOperation.SetRoomFlags, RoomError.NotMaster, 0) },
        { "a guest destroys the master's object", new DestroyRequest(1001), new OperationFailed(RoomOperation.Destroy, RoomError.NotOwnerOrMaster, 1001) },
        { "a guest destroys what does not exist", new DestroyRequest(2999), new OperationFailed(RoomOperation.Destroy, RoomError.UnknownView, 2999) },
        { "a guest creates in another actor's id range", new InstantiateRequest(1002, "T", []), new OperationFailed(RoomOperation.Instantiate, RoomError.InvalidViewId, 1002) },
        { "a guest creates with a scene id", new InstantiateRequest(7, "T", []), new OperationFailed(RoomOperation.Instantiate, RoomError.InvalidViewId, 7) },
        { "a guest creates with the unused id of its range", new InstantiateRequest(2000, "T", []), new OperationFailed(RoomOperation.Instantiate, RoomError.InvalidViewId, 2000) },
        { "a guest reuses a live view id", new InstantiateRequest(2001, "T", []), new OperationFailed(RoomOperation.Instantiate, RoomError.ViewIdTaken, 2001) },
        { "a guest calls a view that does not exist", new RpcRequest(3001, "M", RpcTarget.All, []), new OperationFailed(RoomOperation.Rpc, RoomError.UnknownView, 3001) },
        { "a guest calls with an unknown target set", new RpcRequest(1, "M", (RpcTarget)7, []), new OperationFailed(RoomOperation.Rpc, RoomError.InvalidArguments, 1) },
        { "a guest calls with no method name", new RpcRequest(1, "", RpcTarget.All, []), new OperationFailed(RoomOperation.Rpc, RoomError.InvalidArguments, 1) },
        { "a guest calls with a nil method name", new RpcRequest(1, null!, RpcTarget.All, []), new OperationFailed(RoomOperation.Rpc, RoomError.InvalidArguments, 1) },
        { "a guest creates from a nil template", new InstantiateRequest(2002, null!, []), new OperationFailed(RoomOperation.Instantiate, RoomError.InvalidArguments, 2002) },
    };

    [Theory]
    [MemberData(nameof(Trespasses))]
    public void The_service_refuses_what_the_sender_has_no_right_to_and_nothing_changes(string what, ClientMessage message, OperationFailed expected)
    {
        var rig = new CoreRig();
        var (master, guest, third) = Three(rig);
        rig.Core.Receive(master, new InstantiateRequest(1001, "T", []));
        rig.Core.Receive(guest, new InstantiateRequest(2001, "T", []));
        // Drops the joins and creates of the set-up, so that the lists below hold only the
        // reaction to the one request.
        rig.Sink.Forget(guest);
        rig.Sink.Forget(third);

        rig.Core.Receive(guest, message);

        // A refused destroy also gives the object back, which the next test covers.
        Assert.Equal([expected], rig.Sink.To(guest).Where(m => m is not ObjectInstantiated));
        // A refusal is a matter between the service and the sender; the third player must not
        // notice the attempt.
        Assert.Empty(rig.Sink.To(third));
        Assert.Empty(rig.Sink.Closed);
        _ = what;
    }

    [Fact]
    public void A_refused_destroy_gives_the_object_back_to_the_sender_that_already_dropped_it()
    {
        var rig = new CoreRig();
        var (master, guest, third) = Three(rig);
        rig.Core.Receive(master, new InstantiateRequest(1001, "T", ["x"]));
        rig.Sink.Forget(guest);
        rig.Core.Receive(guest, new DestroyRequest(1001));

        var answer = rig.Sink.To(guest);
        // The order counts: the object comes back first, then the failure that explains it.
        Assert.Equal(2, answer.Count);
        var restored = Assert.IsType<ObjectInstantiated>(answer[0]).Object;
        // The object returns with its owner and creation data unchanged, so the sender can rebuild
        // it from this message alone.
        Assert.Equal((1001, "T", 1, "x"), (restored.ViewId, restored.Template, restored.OwnerActor, restored.Data.Single().String));
        Assert.Equal(new OperationFailed(RoomOperation.Destroy, RoomError.NotOwnerOrMaster, 1001), answer[1]);
        Assert.Empty(rig.Got<ObjectDestroyed>(third));
    }

    [Fact]
    public void Room_flags_are_news_only_when_they_change()
    {
        var rig = new CoreRig();
        var (master, guest, _) = Three(rig);
        var watcher = rig.Connect("w");
        rig.Core.Tick();
        rig.Sink.Forget(watcher);
        // A null flag means leave it as it is. The room starts open and visible, so the first and
        // third requests change nothing, the second closes the room and the fourth hides it: four
        // requests, two pieces of news.
        foreach (var request in new[] { new SetRoomFlagsRequest(true, true), new SetRoomFlagsRequest(false, null), new SetRoomFlagsRequest(false, true), new SetRoomFlagsRequest(null, false) })
        {
            rig.Core.Receive(master, request);
            // The lobby gets one batched update per tick, so without a tick after each request the
            // close and the hiding would merge into one.
            rig.Core.Tick();
        }

        Assert.Equal([new RoomFlagsChanged(false, true), new RoomFlagsChanged(false, false)], rig.Got<RoomFlagsChanged>(guest));
        // The lobby hears of a hidden room as a removal, while the players inside get an ordinary
        // flag change.
        Assert.Equal(
            ["Standard_r open=False", "removed Standard_r"],
            rig.Got<RoomListUpdate>(watcher).Select(u => u.Removed.Count > 0 ? "removed " + u.Removed[0] : $"{u.Rooms[0].Name} open={u.Rooms[0].IsOpen}"));
    }

    [Fact]
    public void A_relayed_call_carries_the_senders_actor_number_for_every_target_set()
    {
        var rig = new CoreRig();
        var (a, b, c) = Three(rig);
        rig.Core.Receive(c, new RpcRequest(1, "All", RpcTarget.All, []));
        rig.Core.Receive(c, new RpcRequest(1, "Master", RpcTarget.MasterClient, []));
        rig.Core.Receive(c, new RpcRequest(1, "Via", RpcTarget.AllViaServer, []));

        // Actor 3 sends. All goes to everyone but the sender, MasterClient to actor 1 alone, and
        // AllViaServer to everyone including the sender.
        Assert.Equal(["All 3", "Master 3", "Via 3"], rig.Got<RpcEvent>(a).Select(e => $"{e.Method} {e.Sender}"));
        Assert.Equal(["All 3", "Via 3"], rig.Got<RpcEvent>(b).Select(e => $"{e.Method} {e.Sender}"));
        Assert.Equal(["Via 3"], rig.Got<RpcEvent>(c).Select(e => $"{e.Method} {e.Sender}"));
    }

    [Fact]
    public void A_lost_actor_keeps_its_place_for_the_player_ttl_in_milliseconds_while_the_master_role_moves_at_once()
    {
        var rig = new CoreRig();
        var ids = rig.Room("Private_ttl", 3, new RoomOptions(5, PlayerTtl: 1500));
        rig.Core.Disconnect(ids[0], DisconnectCause.ConnectionLost);

        // The master role does not wait for the 1500 ms: actor 2 has it before the clock moves.
        Assert.Equal(new MasterClientSwitched(2, 1, 2), Assert.Single(rig.Got<MasterClientSwitched>(ids[1])));
        rig.Advance(TimeSpan.FromMilliseconds(1400));
        Assert.Empty(rig.Got<PlayerLeft>(ids[1]));
        var fourth = rig.Connect("late");
        rig.Core.Receive(fourth, new JoinRoomRequest("Private_ttl", true));
        // The away actor still counts at 1400 ms, so the newcomer sees three earlier players and
        // itself.
        Assert.Equal(4, rig.Got<RoomJoined>(fourth).Single().Players.Count);

        // This makes 1600 ms, just past the 1500 ms, and the departure is announced with the
        // original reason.
        rig.Advance(TimeSpan.FromMilliseconds(200));
        Assert.Equal(new PlayerLeft(1, LeaveReason.ConnectionLost), Assert.Single(rig.Got<PlayerLeft>(ids[1])));
    }

    [Fact]
    public void Leaving_on_purpose_skips_the_player_ttl()
    {
        var rig = new CoreRig();
        var ids = rig.Room("Private_leave", 2, new RoomOptions(5, PlayerTtl: 60_000));
        rig.Core.Receive(ids[1], new LeaveRoomRequest());
        Assert.Equal(new PlayerLeft(2, LeaveReason.Left), Assert.Single(rig.Got<PlayerLeft>(ids[0])));
        // A disconnect on the client's own request counts as leaving too, so the room is gone
        // without the clock moving, despite a player ttl of 60 s.
        rig.Core.Disconnect(ids[0], DisconnectCause.ClientRequest);
        Assert.Equal(0, rig.Core.RoomCount);
    }

    /// <summary>
    /// Pairs on both sides of the limit. A ttl of 0 removes the room with the last player, while 1
    /// ms keeps it as long as no time passes.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 2, false)]
    [InlineData(2000, 1500, true)]
    [InlineData(2000, 2100, false)]
    public void An_empty_room_lasts_its_empty_room_ttl_in_milliseconds(int ttl, int waitedMs, bool stillThere)
    {
        var rig = new CoreRig();
        var ids = rig.Room("Private_empty", 1, new RoomOptions(5, EmptyRoomTtl: ttl));
        rig.Core.Receive(ids[0], new LeaveRoomRequest());
        if (waitedMs > 0)
        {
            rig.Advance(TimeSpan.FromMilliseconds(waitedMs), TimeSpan.FromMilliseconds(1));
        }

        var joiner = rig.Connect("j");
        rig.Core.Receive(joiner, new JoinRoomRequest("Private_empty", true));
        Assert.Equal(stillThere, rig.Got<RoomJoined>(joiner).Any());
        if (stillThere)
        {
            // The one who finds it empty takes it over as master, and the room stays.
            Assert.Equal(2, rig.Got<RoomJoined>(joiner).Single().MasterActor);
            // 5 s is longer than either ttl, so an expiry left over from the empty time would
            // remove the room here. It is also under the 9 s keep-alive time-out, so the silent
            // joiner is not dropped.
            rig.Advance(TimeSpan.FromSeconds(5));
            Assert.Equal(1, rig.Core.RoomCount);
        }
    }

    [Fact]
    public void Rooms_and_game_versions_are_capped_so_a_flood_cannot_grow_them_without_end()
    {
        var rig = new CoreRig(new RoomServiceLimits { MaxRooms = 2, MaxGameVersions = 2, RateBurst = 1000 });
        var a = rig.Connect("a", "v1");
        var b = rig.Connect("b", "v2");
        var c = rig.Connect("c", "v3");
        // The cap counts distinct versions: v3 would be a third one, while the next client on the
        // known v1 is let in.
        Assert.Equal(new ConnectRejected(RoomError.InvalidVersion), rig.Sink.To(c)[0]);
        var again = rig.Connect("a2", "v1");

        rig.Core.Receive(a, new CreateRoomRequest("R1", new RoomOptions(5), true));
        rig.Core.Receive(b, new CreateRoomRequest("R2", new RoomOptions(5), true));
        rig.Core.Receive(again, new CreateRoomRequest("R3", new RoomOptions(5), true));
        // The room cap spans the versions: R1 belongs to v1 and R2 to v2, and together they leave
        // no space for R3.
        Assert.Equal(new CreateRoomFailed("R3", RoomError.TooLarge), rig.Got<CreateRoomFailed>(again).Single());

        // The last player leaving removes R1, and its slot is free at once for the same request
        // that just failed.
        rig.Core.Receive(a, new LeaveRoomRequest());
        rig.Core.Receive(again, new CreateRoomRequest("R3", new RoomOptions(5), true));
        Assert.Single(rig.Got<RoomCreated>(again));
        Assert.Equal(2, rig.Core.RoomCount);
    }

    /// <summary>
    /// Each row has one value out of range and the rest valid, so a single check must catch it.
    /// 300,001 is 1 ms above an empty-room time that the quota tests use successfully.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(65, 0, 0)]
    [InlineData(5, -1, 0)]
    [InlineData(5, 0, 300_001)]
    public void Options_out_of_range_fail_the_create(int maxPlayers, int playerTtl, int emptyTtl)
    {
        var rig = new CoreRig();
        var id = rig.Connect("c");
        rig.Core.Receive(id, new CreateRoomRequest("R", new RoomOptions(maxPlayers, true, true, playerTtl, emptyTtl), true));
        Assert.Equal(new CreateRoomFailed("R", RoomError.InvalidOptions), rig.Got<CreateRoomFailed>(id).Single());
    }

    [Fact]
    public void A_connection_that_keeps_alive_stays_and_a_silent_one_times_out_after_the_keep_alive_time()
    {
        var rig = new CoreRig();
        var ids = rig.Room("R", 2);
        // 30 rounds of 2 s make a minute, far past the 9 s time-out. After the round with i = 3
        // only 8 s have gone, so even the silent connection must still be there.
        for (var i = 0; i < 30; i++)
        {
            rig.Core.Receive(ids[0], new KeepAlive());
            rig.Advance(TimeSpan.FromSeconds(2));
            if (i == 3)
            {
                Assert.Empty(rig.Sink.Closed);
            }
        }

        Assert.Equal(DisconnectCause.Timeout, rig.Sink.Closed[ids[1]]);
        Assert.False(rig.Sink.Closed.ContainsKey(ids[0]));
        Assert.Equal(new PlayerLeft(2, LeaveReason.TimedOut), rig.Got<PlayerLeft>(ids[0]).Single());
        // Each KeepAlive is answered once, none dropped and none doubled.
        Assert.Equal(30, rig.Got<KeepAliveAck>(ids[0]).Count());
    }

    [Fact]
    public void Each_silent_connection_times_out_on_the_first_tick_past_its_own_time_out()
    {
        // Default keep-alive time-out: 9 s. A falls silent at once, B after 5 s, C connects at 4 s and never talks.
        var rig = new CoreRig();
        var a = rig.Connect("a");
        var b = rig.Connect("b");
        var dropped = new Dictionary<ConnectionId, TimeSpan>();
        var clock = TimeSpan.Zero;
        ConnectionId? c = null;
        while (clock < TimeSpan.FromSeconds(20))
        {
            if (clock <= TimeSpan.FromSeconds(5)) rig.Core.Receive(b, new KeepAlive());
            if (clock == TimeSpan.FromSeconds(4)) c = rig.Connect("c");
            rig.Advance(TimeSpan.FromMilliseconds(100));
            clock += TimeSpan.FromMilliseconds(100);
            // TryAdd keeps the first time a close was seen, since closed connections stay in the
            // dictionary on later rounds.
            foreach (var id in rig.Sink.Closed.Keys) dropped.TryAdd(id, clock);
        }

        // The limit must be passed, not just reached: at 9.0 s the connection still stands, and
        // the next tick at 9.1 s drops it. B last spoke at 5 s and C connected at 4 s, which gives
        // 14.1 and 13.1.
        Assert.Equal(TimeSpan.FromSeconds(9.1), dropped[a]);
        Assert.Equal(TimeSpan.FromSeconds(14.1), dropped[b]);
        Assert.Equal(TimeSpan.FromSeconds(13.1), dropped[c!.Value]);
    }

    [Fact]
    public void Under_concurrent_senders_each_room_has_one_order_and_each_sender_keeps_its_own()
    {
        // All 300 calls are sent while the rig's clock stands still, so the burst alone has to
        // cover them.
        var rig = new CoreRig(new RoomServiceLimits { RateBurst = 100_000 });
        var rooms = Enumerable.Range(0, 8).Select(r => rig.Room("R" + r, 5)).ToArray();
        const int calls = 300;

        // 40 connections in 8 rooms are spread over up to 8 threads, so calls within one room and
        // across rooms overlap.
        Parallel.ForEach(rooms.SelectMany(ids => ids), new ParallelOptions { MaxDegreeOfParallelism = 8 }, id =>
        {
            for (var i = 0; i < calls; i++)
            {
                rig.Core.Receive(id, new RpcRequest(1, "M", RpcTarget.AllViaServer, [i]));
            }
        });

        foreach (var ids in rooms)
        {
            var seen = ids.Select(id => rig.Got<RpcEvent>(id).Select(e => (e.Sender, e.Args[0].Int)).ToArray()).ToArray();
            // The order itself may differ from run to run; what must hold is that the five players
            // of a room saw the same one.
            Assert.All(seen, s => Assert.Equal(seen[0], s));
            // 5 senders × 300 calls: 1500 for each player, their own included, because
            // AllViaServer echoes them.
            Assert.Equal(5 * calls, seen[0].Length);
            foreach (var sender in Enumerable.Range(1, 5))
            {
                Assert.Equal(Enumerable.Range(0, calls), seen[0].Where(e => e.Sender == sender).Select(e => e.Int));
            }
        }
    }

    /// <summary>
    /// The three are actors 1, 2 and 3 in this order, and the first is the master. Expected values
    /// such as PlayerLeft(2, ...) depend on it.
    /// </summary>
    private static (ConnectionId First, ConnectionId Second, ConnectionId Third) Three(CoreRig rig)
    {
        var ids = rig.Room("Standard_r", 3);
        return (ids[0], ids[1], ids[2]);
    }

    /// <summary>
    /// Serializes without checking limits, which is what lets BadFrames build frames the core must
    /// turn away.
    /// </summary>
    private static byte[] Frame(ClientMessage message) => RoomWire.Serialize(message);
}

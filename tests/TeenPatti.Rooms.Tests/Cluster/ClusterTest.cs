using System.Diagnostics;
using TeenPatti.RoomServer.Cluster;
using TeenPatti.RoomServer.Hosting;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Cluster;

/// <summary>What only a cluster has: rooms on one node met from another, names and lobbies shared, nodes lost.</summary>
public sealed class ClusterTest
{
    /// <summary>
    /// The usual limit for one step of a test; claims about speed use their own, tighter or wider.
    /// </summary>
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Shared by the tests; a variant is made using "with", which copies it and leaves this one as
    /// it is.
    /// </summary>
    private static readonly RoomOptions TableOfFive = new(MaxPlayers: 5);

    [Fact]
    public void A_room_made_on_one_node_is_joined_from_the_other_and_plays()
    {
        using var bed = new ClusterTestBed();
        var host = Connected(bed, bed.NewClient(0), "Asha");
        var guest = Connected(bed, bed.NewClient(1), "Ravi");
        // One connection on each node before the join, compared with [2, 0] after it: the guest
        // gave up its link to node 1 and now talks directly to the room's node.
        Assert.Equal([1, 1], Connections(bed));
        host.CreateRoom("table-1", TableOfFive);
        Await(bed, () => host.InRoom, "room created");

        guest.JoinRoom("table-1");
        Await(bed, () => guest.InRoom && host.Players.Count == 2, "joined from the other node");
        Await(bed, () => Connections(bed).SequenceEqual([2, 0]), "the guest left its node for the room's");
        AssertPlays(bed, host, guest);

        // Back in the lobby the guest stays where the room was, and sees the same lobby.
        guest.LeaveRoom();
        // A count of 1 means that the guest's own leaving has already reached the list it sees.
        Await(bed, () => guest.InLobby && guest.RoomList.Any(r => r.Name == "table-1" && r.PlayerCount == 1), "back in the lobby");
    }

    [Fact]
    public async Task Health_lists_the_members_and_metrics_count_the_relay_per_node()
    {
        // In processes of their own: metrics listeners see every meter of their process.
        using var bed = new ClusterTestBed(processNodes: 2, inProcessNodes: 0);
        var host = Connected(bed, bed.NewClient(0), "Asha");
        var guest = Connected(bed, bed.NewClient(1), "Ravi");
        host.CreateRoom("measured", TableOfFive);
        Await(bed, () => host.InRoom, "room created");
        guest.JoinRoom("measured");
        Await(bed, () => guest.InRoom, "joined");
        AssertPlays(bed, host, guest);

        using var http = new HttpClient();
        // Every node has to report both members, not just the one that has the room.
        foreach (var url in bed.Urls)
            Assert.Equal(2, Membership.ActiveMembers(await http.GetStringAsync(new Uri(url, "/health"))));
        var metrics = await http.GetStringAsync(new Uri(bed.Urls[0], "/metrics"));
        // The pattern is tied to the start of a line, \S* skips any labels, and \b keeps 20 from
        // passing as 2. Node 0 has both connections because the guest followed the room there.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(metrics, @"(?m)^teenpatti_room_connections\S* 2\b"), metrics);
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(metrics, @"(?m)^teenpatti_room_rooms\S* 1\b"), metrics);
        // Any count that starts with a non-zero digit will do; AssertPlays above has sent at least
        // one call through the relay.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(metrics, @"(?m)^teenpatti_room_relayed_calls_total\S* [1-9]"), metrics);
        Assert.Contains("teenpatti_room_relay_time_milliseconds_bucket", metrics);
    }

    [Fact]
    public void Names_are_unique_when_two_nodes_create_one_name_at_once()
    {
        using var bed = new ClusterTestBed();
        // The outcome depends on timing, so the race is run five times, each with a new name and
        // new clients.
        for (var round = 0; round < 5; round++)
        {
            var name = "same-" + round;
            var answers = new List<string>();
            var a = Connected(bed, bed.NewClient(0), "A" + round);
            var b = Connected(bed, bed.NewClient(1), "B" + round);
            // The handlers are attached before either create is sent, so no answer can be missed.
            foreach (var client in new[] { a, b })
            {
                client.RoomJoined += () => answers.Add("joined");
                client.CreateRoomFailed += (_, reason) => answers.Add(reason.ToString());
            }

            // Both requests are issued before anything is awaited, so neither node has seen the
            // other's answer.
            a.CreateRoom(name, TableOfFive);
            b.CreateRoom(name, TableOfFive);
            Await(bed, () => answers.Count == 2, "both creates answered");
            // Either client may win. Sorting makes the result independent of that, and ordinal
            // order puts "NameTaken" before "joined" because capitals come before small letters.
            Assert.Equal(["NameTaken", "joined"], answers.Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void A_change_on_one_node_shows_in_the_other_nodes_lobby_within_a_second()
    {
        using var bed = new ClusterTestBed();
        var watcher = Connected(bed, bed.NewClient(1), "W");
        var host = Connected(bed, bed.NewClient(0), "H");
        var guest = Connected(bed, bed.NewClient(0), "G");
        // Reads the list of a client on node 1, while all the changes are made by clients that
        // start on node 0. It is null while the room is not listed, which the property patterns
        // below treat as no match.
        RoomInfo? Listed() => watcher.RoomList.FirstOrDefault(r => r.Name == "moving");

        host.CreateRoom("moving", TableOfFive);
        Within(bed, () => Listed() is { PlayerCount: 1 }, "created");
        guest.JoinRoom("moving");
        Within(bed, () => Listed() is { PlayerCount: 2 }, "filled");
        host.SetRoomOpen(false);
        Within(bed, () => Listed() is { IsOpen: false }, "closed");
        // With both players gone the room is empty and has to disappear from the other node's list
        // too.
        guest.LeaveRoom();
        host.LeaveRoom();
        Within(bed, () => Listed() is null, "removed");
    }

    [Fact]
    public void A_killed_node_takes_only_its_own_rooms_and_its_players_come_back_through_another()
    {
        // Nodes 0 and 1 run in this process and survive; node 2 is the separate process that is
        // killed.
        using var bed = new ClusterTestBed(processNodes: 1);
        var doomedHost = Connected(bed, bed.NewClient(2), "D1");
        doomedHost.CreateRoom("doomed", TableOfFive);
        Await(bed, () => doomedHost.InRoom, "room made on the node to be killed");
        // Starts on node 0, but joining "doomed" moves its link to node 2, so it is cut off
        // together with the host.
        var doomedGuest = Connected(bed, bed.NewClient(0), "D2");
        doomedGuest.JoinRoom("doomed");
        var safeHost = Connected(bed, bed.NewClient(0), "S1");
        safeHost.CreateRoom("safe", TableOfFive);
        var safeGuest = Connected(bed, bed.NewClient(1), "S2");
        Await(bed, () => doomedGuest.InRoom && safeHost.InRoom, "both tables up");
        safeGuest.JoinRoom("safe");
        var watcher = Connected(bed, bed.NewClient(1), "W");
        Await(bed, () => safeGuest.InRoom && watcher.RoomList.Any(r => r.Name == "doomed"), "everyone in place");

        // Timed from the kill, because the two waits below allow 10 s each; the check on Elapsed
        // holds them to 10 s together.
        var watch = Stopwatch.StartNew();
        bed.Processes[0].Kill();
        Assert.True(bed.WaitUntil(() => !doomedHost.IsConnected && !doomedGuest.IsConnected, TimeSpan.FromSeconds(10)),
            "the killed node's players notice within 10 s");
        Assert.True(bed.WaitUntil(() => watcher.RoomList.All(r => r.Name != "doomed"), TimeSpan.FromSeconds(10)),
            "the other nodes drop its rooms once the membership declares it dead");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));

        // The room on node 0 must have gone through the kill untouched, with both its players
        // still in place and able to play.
        Assert.True(safeHost.InRoom && safeGuest.InRoom);
        AssertPlays(bed, safeHost, safeGuest);
        // The game connects again with backoff; the next connect goes to the next node.
        doomedHost.Connect("v1", "D1");
        Await(bed, () => doomedHost.InLobby && doomedHost.RoomList.Any(r => r.Name == "safe"), "back in the lobby on another node");
    }

    [Fact]
    public void A_player_whose_room_died_with_its_node_gives_up_the_way_back_without_waiting_out_the_time_to_live()
    {
        using var bed = new ClusterTestBed(processNodes: 1);
        var host = Connected(bed, bed.NewClient(2), "H");
        // A place kept for 60 s is what makes the guest try to get back at all, and it is the time
        // the test shows is not waited out.
        host.CreateRoom("gone", TableOfFive with { PlayerTtl = 60_000 });
        Await(bed, () => host.InRoom, "room made on the node to be killed");
        var guest = Connected(bed, bed.NewClient(0), "G");
        var causes = new List<DisconnectCause>();
        guest.Disconnected += causes.Add;
        guest.JoinRoom("gone");
        Await(bed, () => guest.InRoom, "the guest followed the room to its node");

        bed.Processes[0].Kill();
        // The link was lost without a word from the node, so the guest first goes into rejoining
        // rather than straight to Disconnected.
        Assert.True(bed.WaitUntil(() => guest.IsRejoining, TimeSpan.FromSeconds(10)), "the guest notices and tries to get back");
        // The other nodes send it to the dead node until the membership declares it dead, then know no such room.
        Assert.True(bed.WaitUntil(() => guest.State == ClientState.Disconnected, TimeSpan.FromSeconds(25)),
            "the way back ends well within the room's minute to live");
        // The interruption does not count as a disconnect: Disconnected is raised once, when the
        // way back is given up.
        Assert.Single(causes);
        Assert.False(guest.InRoom);
        // As the game does: connects again, each to the next node, until one of the living takes it.
        for (var tries = 0; tries < 3 && !guest.InLobby; tries++)
        {
            // Up to three tries, as many as there are nodes. An attempt that meets the dead node
            // ends in Disconnected, and the wait returns then instead of using its full 5 s.
            guest.Connect("v1", "G");
            bed.WaitUntil(() => guest.InLobby || guest.State == ClientState.Disconnected, Soon);
        }
        Await(bed, () => guest.InLobby && guest.RoomList.All(r => r.Name != "gone"), "back in the lobby through a living node");
    }

    [Fact]
    public void Only_a_room_whose_node_died_is_said_lost_a_table_that_played_on_past_a_players_time_to_live_is_not()
    {
        using var bed = new ClusterTestBed(processNodes: 1);
        var doomedHost = Connected(bed, bed.NewClient(2), "D1");
        doomedHost.CreateRoom("gone", TableOfFive with { PlayerTtl = 60_000 });
        var keptHost = Connected(bed, bed.NewClient(0), "K1");
        keptHost.CreateRoom("kept", TableOfFive with { PlayerTtl = 3_000 });
        Await(bed, () => doomedHost.InRoom && keptHost.InRoom, "both rooms made");
        var cutOff = Connected(bed, bed.NewClient(0), "D2");
        cutOff.JoinRoom("gone");
        var away = Connected(bed, bed.NewClient(1), "K2");
        away.JoinRoom("kept");
        Await(bed, () => cutOff.InRoom && away.InRoom, "each guest followed its room to its node");

        // One guest's network goes silent past his place's time to live while his table plays on.
        bed.Silence(away);
        Assert.True(bed.WaitUntil(() => away.State == ClientState.Disconnected, TimeSpan.FromSeconds(20)), "the silent guest gives up");
        Assert.True(bed.WaitUntil(() => keptHost.Players.Count == 1, Soon), "his place ended at the table that went on");
        bed.Restore(away);
        // The other's node is killed under his table.
        bed.Processes[0].Kill();
        Assert.True(bed.WaitUntil(() => cutOff.State == ClientState.Disconnected, TimeSpan.FromSeconds(25)), "the way back ends");

        Assert.True(FateOfLostRoom(bed, cutOff, "D2"), "the room of the killed node was lost with it");
        Assert.False(FateOfLostRoom(bed, away, "K2"), "the table that played on was not lost");
        Assert.True(keptHost.InRoom);
    }

    // As the game does: connects again (each time to the next node) and asks until the service can tell.
    private static bool FateOfLostRoom(ClusterTestBed bed, RoomClient client, string nickname)
    {
        Assert.NotNull(client.LostRoom);
        bool? fate = null;
        client.RoomFateKnown += lost => fate = lost;
        for (var tries = 0; tries < 10 && fate is null; tries++)
        {
            if (!client.InLobby)
            {
                if (client.State == ClientState.Disconnected)
                    client.Connect("v1", nickname);
                bed.WaitUntil(() => client.InLobby || client.State == ClientState.Disconnected, Soon);
                continue;
            }
            if (client.AskRoomFate())
                bed.WaitUntil(() => fate is not null || !client.IsAskingRoomFate, Soon);
        }
        Assert.True(fate.HasValue, "the service told what became of the room");
        Assert.Null(client.LostRoom);
        return fate.Value;
    }

    [Fact]
    public void A_node_stopped_with_sigterm_says_so_drops_its_rooms_at_once_and_its_players_go_back_to_the_lobby_elsewhere()
    {
        using var bed = new ClusterTestBed(processNodes: 1);
        var host = Connected(bed, bed.NewClient(2), "H");
        var causes = new List<DisconnectCause>();
        host.Disconnected += causes.Add;
        host.CreateRoom("drained", TableOfFive);
        var watcher = Connected(bed, bed.NewClient(1), "W");
        Await(bed, () => host.InRoom && watcher.RoomList.Any(r => r.Name == "drained"), "room listed");

        // Unlike Kill, this lets the node shut down in order, so it can tell its players and
        // withdraw its rooms first.
        bed.Processes[0].Terminate();
        Await(bed, () => causes.Count == 1, "told");
        // One cause only, and it names the shutdown, so the player can tell this from a lost
        // connection.
        Assert.Equal([DisconnectCause.ServerShutdown], causes);
        Assert.True(bed.WaitUntil(() => watcher.RoomList.All(r => r.Name != "drained"), TimeSpan.FromSeconds(1)),
            "a drained node's rooms leave the lobby at once, not at the membership's failure time");
        host.Connect("v1", "H");
        Await(bed, () => host.InLobby, "back in the lobby through another node");
        // The exit code is read only after the process has ended; 0 shows that it stopped in
        // order.
        Assert.True(bed.Processes[0].WaitForExit(TimeSpan.FromSeconds(15)), "the node exits");
        Assert.Equal(0, bed.Processes[0].ExitCode);
    }

    [Fact]
    public void A_node_whose_redis_cannot_be_reached_stops_at_once_saying_so()
    {
        // A port picked as free, so no Redis is expected to answer there.
        var nowhere = $"127.0.0.1:{RedisProcess.FreePort()}";
        // Build itself has to throw, before any server is started, which is why this test needs no
        // bed.
        var error = Assert.Throws<ClusterStartException>(() => RoomServerApp.Build(["--urls", "http://127.0.0.1:0"],
            new Dictionary<string, string?> { ["Cluster:Redis"] = nowhere, ["Cluster:SiloAddress"] = "127.0.0.1" }));
        // The message must name both the address tried and the setting it came from.
        Assert.Contains($"Cannot reach Redis at {nowhere} (Cluster:Redis)", error.Message);
    }

    [Fact]
    public void Nodes_that_lose_redis_keep_serving_their_rooms_and_finding_each_others()
    {
        // In processes of their own: a silo whose Redis went away takes its stop time-out to stop.
        using var bed = new ClusterTestBed(processNodes: 2, inProcessNodes: 0);
        var host = Connected(bed, bed.NewClient(0), "H");
        host.CreateRoom("kept", TableOfFive);
        Await(bed, () => host.InRoom, "room made");
        var guest = Connected(bed, bed.NewClient(1), "G");
        guest.JoinRoom("kept");
        Await(bed, () => guest.InRoom, "joined across nodes");

        // Redis goes only after the nodes have found each other and a join between them has
        // worked, so the test covers losing it, not starting without it.
        bed.Redis.Kill();
        // Past a few membership refreshes that fail.
        bed.Pass(TimeSpan.FromSeconds(3));
        AssertPlays(bed, host, guest);
        // The room is on node 0 and this client starts on node 1, so the room has to be located
        // with Redis gone.
        var late = Connected(bed, bed.NewClient(1), "L");
        late.JoinRoom("kept");
        Await(bed, () => late.InRoom && host.Players.Count == 3, "a join across nodes without Redis");
        // Creating needs a check that the name is free across the cluster, which must work without
        // Redis as well.
        var other = Connected(bed, bed.NewClient(1), "O");
        other.CreateRoom("made-without-redis", TableOfFive);
        Await(bed, () => other.InRoom, "a new room without Redis");
    }

    /// <summary>
    /// Returns the client only once it is in the lobby, so callers can create or join straight
    /// away.
    /// </summary>
    private static RoomClient Connected(ClusterTestBed bed, RoomClient client, string nickname)
    {
        client.Connect("v1", nickname);
        Await(bed, () => client.InLobby, nickname + " in the lobby");
        return client;
    }

    /// <summary>
    /// Shows that a call from one player reaches the other. The random suffix keeps a call from an
    /// earlier check from satisfying this one, and the listener is attached before the call is
    /// sent. No handler is registered for the made-up name, so it surfaces through UnhandledRpc.
    /// </summary>
    private static void AssertPlays(ClusterTestBed bed, RoomClient from, RoomClient to)
    {
        var heard = new List<string>();
        var call = "Chaal" + Guid.NewGuid().ToString("N")[..6];
        to.UnhandledRpc += c => heard.Add(c.Method);
        from.Rpc(1, call, RpcTarget.AllViaServer, "10");
        Await(bed, () => heard.Contains(call), "a call reaches the other player");
    }

    /// <summary>
    /// Connection counts in node order, so index 0 is the node that NewClient(0) starts on.
    /// </summary>
    private static int[] Connections(ClusterTestBed bed) => bed.Nodes.Select(n => n.Relay.Connections).ToArray();

    private static void Await(ClusterTestBed bed, Func<bool> condition, string what) =>
        Assert.True(bed.WaitUntil(condition, Soon), "timed out waiting: " + what);

    /// <summary>
    /// Like Await, but the one-second limit is itself the claim under test, so it should not be
    /// widened to quiet a slow run.
    /// </summary>
    private static void Within(ClusterTestBed bed, Func<bool> condition, string what) =>
        Assert.True(bed.WaitUntil(condition, TimeSpan.FromSeconds(1)), "not within a second: " + what);
}

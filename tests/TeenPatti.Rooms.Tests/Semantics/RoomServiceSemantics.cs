/*
 * Specifies the room service as its clients see it: versions, the lobby list, joining and leaving,
 * the master role, remote calls, networked objects, pausing and lost connections. Tests usually
 * seat clients with Table, act on their RoomClients, and check client state and ClientLog lines.
 * Clients take in messages only while the bed services them, so tests wait through Await, Barrier
 * or the bed itself. An assertion placed right after a call, with no wait between, therefore
 * checks what that call did on the spot.
 */
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Semantics;

/// <summary>
/// What the tables rely on from the room service, written once over any <see cref="IRoomTestBed"/>: each
/// transport runs it through a subclass that makes its bed.
/// </summary>
public abstract class RoomServiceSemantics : IDisposable
{
    /// <summary>
    /// An upper limit for one Await, not a delay: the wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(5);
    private static readonly RoomOptions TableOfFive = new(MaxPlayers: 5);
    private IRoomTestBed? bed;
    /// <summary>
    /// Numbers the barrier calls, so that a call left in the logs by an earlier Barrier cannot
    /// satisfy a later one.
    /// </summary>
    private int barriers;

    /// <summary>
    /// Made on first use, so CreateBed runs only after the subclass has been constructed. Dispose
    /// reads the field and not this property, so it does not create a bed just to dispose of it.
    /// </summary>
    private IRoomTestBed Bed => bed ??= CreateBed();

    public void Dispose()
    {
        bed?.Dispose();
        GC.SuppressFinalize(this);
    }

    protected abstract IRoomTestBed CreateBed();

    [Fact]
    public void Clients_of_different_versions_never_meet()
    {
        var name = NewRoomName();
        var host = InLobby("A", "v1");
        host.Client.CreateRoom(name, TableOfFive);
        Await(() => host.Client.InRoom, "room created");
        var sameVersion = InLobby("C", "v1");
        var otherVersion = InLobby("B", "v2");

        // The client of the same version is the control: it sees the room, so the other one's
        // empty result comes from its version and not from a late list.
        Assert.Contains(sameVersion.Client.RoomList, r => r.Name == name);
        Assert.DoesNotContain(otherVersion.Client.RoomList, r => r.Name == name);
        otherVersion.Client.JoinRoom(name);
        Await(() => otherVersion.Has($"join failed {name} NotFound"), "join across versions refused");

        // The same name is free in the other version's namespace.
        otherVersion.Client.CreateRoom(name, TableOfFive);
        Await(() => otherVersion.Client.InRoom, "same name created in the other version");
        // One player shows that this is a second room and not the host's under the same name.
        Assert.Single(otherVersion.Client.Players);
    }

    [Fact]
    public void The_lobby_list_follows_rooms_as_they_fill_close_hide_and_empty()
    {
        var name = NewRoomName();
        var watcher = InLobby("W");
        var table = Table(name, 2);
        // Reads the watcher's current list at each poll and gives null when the room is not in it.
        RoomInfo? Listed() => watcher.Client.RoomList.FirstOrDefault(r => r.Name == name);

        // Compares the whole record, so name, player count, capacity and both flags must all be
        // right at once.
        Await(() => Listed() == new RoomInfo(name, 2, 5, true, true), "listed with two players");
        table[0].Client.SetRoomOpen(false);
        Await(() => Listed() is { IsOpen: false }, "listed as closed");
        table[0].Client.SetRoomVisible(false);
        Await(() => Listed() is null, "hidden rooms are not listed");
        table[0].Client.SetRoomOpenAndVisible(true, true);
        Await(() => Listed() is { IsOpen: true, IsVisible: true, PlayerCount: 2 }, "listed again, open");

        table[1].Client.LeaveRoom();
        Await(() => Listed() is { PlayerCount: 1 }, "count drops on leave");
        table[0].Client.LeaveRoom();
        Await(() => Listed() is null, "an empty room with no time to live is gone at once");

        var hidden = InLobby("H");
        hidden.Client.CreateRoom(NewRoomName(), new RoomOptions(5, IsVisible: false));
        Await(() => hidden.Client.InRoom, "hidden room created");
        // Enters the lobby after the hidden room exists, so this checks the list a newcomer gets,
        // where the watcher above checked the updates.
        var late = InLobby("L");
        Assert.DoesNotContain(late.Client.RoomList, r => r.Name == hidden.Client.Room!.Name);
    }

    [Fact]
    public void Creating_a_room_reports_created_then_joined_and_makes_the_creator_actor_1_and_master()
    {
        var name = NewRoomName();
        var creator = InLobby("A");
        creator.Client.CreateRoom(name, TableOfFive);
        Await(() => creator.Client.InRoom, "created");

        // The first two lines are "connected" and "joined lobby" from InLobby, so the third and
        // fourth are the ones under test.
        Assert.Equal(["created " + name, $"joined {name} as 1"], creator.Lines.Skip(2).Take(2));
        Assert.True(creator.Client.IsMasterClient);
        Assert.Equal(new RoomPlayer(1, "A", true, true), Assert.Single(creator.Client.Players));
        Assert.Equal(5, creator.Client.Room!.MaxPlayers);

        var second = InLobby("B");
        second.Client.CreateRoom(name, TableOfFive);
        Await(() => second.Has($"create failed {name} NameTaken"), "name taken");
        // A refused create leaves the client in the lobby, free to try another name.
        Assert.True(second.Client.InLobby);
    }

    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    [InlineData("slash/inside")]
    [InlineData("dots.are.out")]
    [InlineData("ünïcode")]
    [InlineData("a123456789b123456789c123456789d123456789e123456789f123456789g12345")] // 65 characters
    public void A_room_name_outside_the_format_is_refused_for_create_and_join(string name)
    {
        var client = InLobby("A");
        // The error is returned and logged within the call itself, so no wait is needed before the
        // log is checked.
        Assert.Equal(RoomError.InvalidName, client.Client.CreateRoom(name, TableOfFive));
        Assert.Equal(RoomError.InvalidName, client.Client.JoinRoom(name));
        Assert.True(client.Has($"create failed {name} InvalidName") && client.Has($"join failed {name} InvalidName"));
        Assert.True(client.Client.InLobby);
    }

    [Fact]
    public void The_longest_name_and_every_character_of_the_format_are_accepted()
    {
        // Six characters that touch each class of the format, 32 hex digits and 26 fillers make
        // exactly 64, the longest length allowed; the theory above refuses 65.
        var name = "Az09-_" + Guid.NewGuid().ToString("N") + new string('x', 64 - 6 - 32);
        Assert.Equal(64, name.Length);
        var client = InLobby("A");
        client.Client.CreateRoom(name, TableOfFive);
        Await(() => client.Client.InRoom, "created with a 64-character name");
    }

    [Fact]
    public void A_sixth_join_to_a_room_of_five_fails_as_full()
    {
        var name = NewRoomName();
        var table = Table(name, 5);
        var sixth = InLobby("F");
        sixth.Client.JoinRoom(name);
        Await(() => sixth.Has($"join failed {name} Full"), "sixth join refused");
        Assert.True(sixth.Client.InLobby);
        // The refused join must leave no trace in the players the others see.
        Assert.All(table, t => Assert.Equal(5, t.Client.Players.Count));

        // A freed seat can be taken again, under a new actor number.
        table[4].Client.LeaveRoom();
        Await(() => table[0].Client.Players.Count == 4, "seat freed");
        sixth.Client.JoinRoom(name);
        Await(() => sixth.Client.InRoom, "joined the freed seat");
        // Actor numbers are not given out again: the five took 1 to 5, the refused join used none
        // up, so the newcomer is 6 although seat 5 was freed.
        Assert.Equal(6, sixth.Client.LocalActorNumber);
    }

    [Fact]
    public void Joining_a_closed_or_unknown_room_fails_with_its_reason()
    {
        var name = NewRoomName();
        var table = Table(name, 1);
        table[0].Client.SetRoomOpen(false);
        Await(() => table[0].Client.Room!.IsOpen == false, "closed");

        var guest = InLobby("G");
        guest.Client.JoinRoom(name);
        Await(() => guest.Has($"join failed {name} Closed"), "closed room refused");
        // Well formed, so the refusal has to be NotFound and not InvalidName.
        var unknown = NewRoomName();
        guest.Client.JoinRoom(unknown);
        Await(() => guest.Has($"join failed {unknown} NotFound"), "unknown room refused");
        Assert.True(guest.Client.InLobby);
    }

    [Fact]
    public void Leaving_tells_the_others_and_puts_the_leaver_back_in_the_lobby()
    {
        var table = Table(NewRoomName(), 3);
        table[1].Client.LeaveRoom();
        Await(() => table[1].Client.InLobby, "leaver back in the lobby");
        Await(() => table[0].Has("left 2") && table[2].Has("left 2"), "others told");

        Assert.True(table[1].Has("left room"));
        // Outside a room the local actor number is 0 and the player list is empty.
        Assert.Equal(0, table[1].Client.LocalActorNumber);
        Assert.Empty(table[1].Client.Players);
        // The gap stays: actor 3 is not renumbered when actor 2 leaves.
        Assert.Equal([1, 3], table[0].Client.Players.Select(p => p.ActorNumber));
        Assert.Equal(1, table[2].Client.MasterClientActorNumber);
    }

    [Fact]
    public void When_the_master_leaves_the_remaining_actor_with_the_lowest_number_becomes_master()
    {
        var table = Table(NewRoomName(), 4);
        // Make actor 3 master, so "lowest remaining" (1) and "next after the leaver" (4) differ.
        table[0].Client.SetMasterClient(3);
        Await(() => table.All(t => t.Client.MasterClientActorNumber == 3), "actor 3 is master everywhere");
        // Drops the lines of joining and of the first hand-over, so the exact comparison at the
        // end sees only what the leave caused.
        foreach (var t in table)
        {
            t.Clear();
        }

        table[2].Client.LeaveRoom();
        var others = new[] { table[0], table[1], table[3] };
        Await(() => others.All(t => t.Has("master 1")), "master moved to actor 1");
        Assert.True(table[0].Client.IsMasterClient);
        // The leave must be reported before the new master, and nothing else may come with it.
        Assert.All(others, t => Assert.Equal(["left 3", "master 1"], t.Lines));
    }

    [Fact]
    public void Only_the_master_hands_the_master_role_on_or_changes_the_room()
    {
        var table = Table(NewRoomName(), 3);
        var guest = table[1].Client;
        // The guest's own client refuses these at once, and the failure line carries the actor
        // number that was asked for.
        Assert.Equal(RoomError.NotMaster, guest.SetMasterClient(2));
        Assert.Equal(RoomError.NotMaster, guest.SetRoomOpen(false));
        Assert.Equal(RoomError.NotMaster, guest.SetRoomVisible(false));
        Assert.True(table[1].Has("failed SetMasterClient NotMaster 2"));
        // The master may hand the role on, but only to someone in the room; there is no actor 9
        // among three.
        Assert.Equal(RoomError.UnknownActor, table[0].Client.SetMasterClient(9));

        table[0].Client.SetMasterClient(2);
        Await(() => table.All(t => t.Has("master 2")), "master handed to 2");
        Assert.True(guest.IsMasterClient);
        Assert.False(table[0].Client.IsMasterClient);
        Assert.Equal(RoomError.NotMaster, table[0].Client.SetMasterClient(1));
        // The refused SetRoomOpen(false) must not have changed anything.
        Assert.True(guest.Room!.IsOpen);
    }

    [Fact]
    public void A_masters_call_sent_before_it_heard_of_its_successor_is_dropped_and_it_is_told()
    {
        var table = Table(NewRoomName(), 3);
        // The term starts at 1 and is 2 after the switch, so a call made under term 1 can be told
        // from one by the new master.
        Assert.All(table, t => Assert.Equal(1, t.Client.MasterTerm));
        table[0].Client.SetMasterClient(2);
        // Not serviced yet: the old master still takes itself for master and decides.
        Assert.Equal(RoomError.None, table[0].Client.RpcAsMaster(ClientLog.SceneView, "WinHand", RpcTarget.AllViaServer, 300));
        Await(() => table[0].Has("failed Rpc StaleMaster 1"), "the old master told its call was stale");
        // The same call gave None a moment ago; now the client knows that it lost the role and
        // refuses by itself.
        Assert.Equal(RoomError.NotMaster, table[0].Client.RpcAsMaster(ClientLog.SceneView, "WinHand", RpcTarget.AllViaServer, 300));

        // The others hear of the switch in their own time: over a real network, not necessarily before the refusal.
        Await(() => table.All(t => t.Client.MasterTerm == 2), "every client on the new term");
        Assert.Equal(RoomError.None, table[1].Client.RpcAsMaster(ClientLog.SceneView, "SetTotal", RpcTarget.AllViaServer, 0));
        Await(() => table.All(t => t.Calls.Contains("SetTotal(0) from 2 on 1")), "the new master's call reached everyone");
        // The stale call ran nowhere, not even on its sender, because AllViaServer does not run it
        // at the send.
        Assert.All(table, t => Assert.DoesNotContain(t.Calls, c => c.StartsWith("WinHand", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_call_to_all_runs_on_the_sender_inside_the_send_and_on_the_others_when_delivered()
    {
        var table = Table(NewRoomName(), 3);
        Assert.Equal(RoomError.None, table[1].Client.Rpc(ClientLog.SceneView, "ChaalPlayer", RpcTarget.All, 7, "x"));

        // Before anyone is serviced, only the sender has run it.
        Assert.Equal(["ChaalPlayer(7,\"x\") from 2 on 1"], table[1].Calls);
        Assert.Empty(table[0].Calls);
        Await(() => table[0].Calls.Any() && table[2].Calls.Any(), "delivered to the others");
        // Actor 1 sends the barrier after it received the call, so it comes later in the service's
        // order. Had the service echoed the call to actor 2, the echo would be logged by now and
        // the Single check below would fail.
        Barrier(table[0], table);
        Assert.All(table, t => Assert.Equal("ChaalPlayer(7,\"x\") from 2 on 1", t.Calls.First()));
        Assert.Single(table[1].Calls, c => c.StartsWith("ChaalPlayer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_call_to_the_master_runs_only_on_the_master_and_at_once_when_the_master_sends_it()
    {
        var table = Table(NewRoomName(), 3);
        table[0].Client.Rpc(ClientLog.SceneView, "FromMaster", RpcTarget.MasterClient);
        // No wait comes before this check: as master, the sender runs its own call inside Rpc.
        Assert.Equal(["FromMaster from 1 on 1"], table[0].Calls);

        table[2].Client.Rpc(ClientLog.SceneView, "InitPLayerInManager", RpcTarget.MasterClient, "{}");
        // A sender that is not the master does not run the call itself.
        Assert.Empty(table[2].Calls);
        Await(() => table[0].Calls.Contains("InitPLayerInManager(\"{}\") from 3 on 1"), "master got it, stamped with the sender");

        // Nothing reached the others: a later call from the same senders arrives after where it would have been.
        Barrier(table[2], table);
        Barrier(table[0], table);
        Assert.DoesNotContain(table[1].Calls, c => c.StartsWith("FromMaster", StringComparison.Ordinal) || c.StartsWith("InitPLayer", StringComparison.Ordinal));
        Assert.DoesNotContain(table[2].Calls, c => c.StartsWith("FromMaster", StringComparison.Ordinal) || c.StartsWith("InitPLayer", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_via_the_server_reach_everyone_the_sender_too_in_one_order()
    {
        var table = Table(NewRoomName(), 3);
        for (var i = 0; i < 10; i++)
        {
            table[0].Client.Rpc(ClientLog.SceneView, "A" + i, RpcTarget.AllViaServer);
            table[2].Client.Rpc(ClientLog.SceneView, "C" + i, RpcTarget.AllViaServer);
        }

        // With AllViaServer even the sender waits for the service, which is what gives everyone
        // one common order.
        Assert.Empty(table[0].Calls);
        Assert.Empty(table[2].Calls);
        Await(() => table.All(t => t.Calls.Count() == 20), "all twenty everywhere");
        // How the two senders interleave is left open, so one client's order serves as the
        // reference for the rest. Within each sender the numbers must still rise from 0 to 9.
        var order = table[0].Calls.ToArray();
        Assert.All(table, t => Assert.Equal(order, t.Calls));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"A{i} from 1 on 1"), order.Where(c => c.StartsWith('A')));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"C{i} from 3 on 1"), order.Where(c => c.StartsWith('C')));
    }

    [Fact]
    public void Calls_from_one_sender_arrive_in_the_order_sent_whatever_their_target_set()
    {
        var table = Table(NewRoomName(), 3);
        var sent = new List<string>();
        // Taken in turn by i % 3, so neighbouring calls use different targets; a service that kept
        // a queue for each target could reorder them and fail here.
        var targets = new[] { RpcTarget.All, RpcTarget.MasterClient, RpcTarget.AllViaServer };
        for (var i = 0; i < 60; i++)
        {
            // The text grows from 0 to 59 characters, so messages of different length follow each
            // other.
            table[1].Client.Rpc(ClientLog.SceneView, "M" + i, targets[i % 3], i, new string('s', i));
            sent.Add($"M{i}({i},\"{new string('s', i)}\") from 2 on 1");
        }

        // Actor 1 is master and gets all 60; actor 3 misses the 20 meant for the master only,
        // those with i % 3 equal to 1, and gets 40.
        Await(() => table[0].Calls.Count() == 60 && table[2].Calls.Count() == 40, "every call delivered");
        Assert.Equal(sent, table[0].Calls);
        Assert.Equal(sent.Where((_, i) => i % 3 != 1), table[2].Calls);
    }

    [Fact]
    public void An_instantiated_object_has_one_view_id_everywhere_and_its_callback_runs_before_instantiate_returns()
    {
        var table = Table(NewRoomName(), 3);
        var owner = table[1];
        NetworkObject? seenInCallback = null;
        // Added after the log's own handler, which therefore runs first: the receiver is set and
        // the line written before this one sends its call.
        owner.Client.ObjectInstantiated += o =>
        {
            seenInCallback = o;
            // A networked player tells the master about itself from inside its creation callback.
            owner.Client.Rpc(o.ViewId, "InitPLayerInManager", RpcTarget.MasterClient, "{\"NamePlayer\":\"B\"}");
        };

        var created = owner.Client.Instantiate("PlayerConectedPun", "seed", 3);
        Assert.NotNull(created);
        // The callback has already run when Instantiate returns, and it saw the same instance.
        Assert.Same(created, seenInCallback);
        Assert.True(created!.IsMine);
        // View ids are grouped by owner: the first object of actor 2 is 2001, as that of actor 1
        // is 1001.
        Assert.Equal(2001, created.ViewId);

        Await(() => table.All(t => t.Client.FindObject(2001) is not null), "created everywhere");
        Await(() => table[0].Calls.Contains("InitPLayerInManager(\"{\"NamePlayer\":\"B\"}\") from 2 on 2001"), "the callback's call reached the master");
        Assert.All(table, t => Assert.Contains("instantiated 2001 PlayerConectedPun owner 2(\"seed\",3)", t.Lines));
        Assert.False(table[0].Client.FindObject(2001)!.IsMine);
    }

    [Fact]
    public void A_late_joiner_gets_existing_objects_in_creation_order_before_later_calls_but_not_earlier_calls()
    {
        var name = NewRoomName();
        var table = Table(name, 2);
        var first = table[0].Client.Instantiate("PlayerConectedPun")!;
        // The service orders what it receives; two clients' sends race on a network, so create one after the other.
        Await(() => table[1].Client.FindObject(first.ViewId) is not null, "first object at the other client");
        var second = table[1].Client.Instantiate("PlayerConectedPun")!;
        table[0].Client.Rpc(first.ViewId, "Early", RpcTarget.All);
        Await(() => table[1].Client.FindObject(first.ViewId) is not null && table[0].Client.FindObject(second.ViewId) is not null, "both objects everywhere");

        var late = InLobby("Late");
        late.Client.IsMessageQueueRunning = true;
        late.Client.JoinRoom(name);
        // Waits for actor 1 to see three players as well, so the later calls are sent with the
        // newcomer already in the room.
        Await(() => late.Client.InRoom && table[0].Client.Players.Count == 3, "late joiner in");
        table[0].Client.Rpc(first.ViewId, "Later", RpcTarget.All);
        table[1].Client.Rpc(second.ViewId, "Later", RpcTarget.All);
        Await(() => late.Calls.Count() == 2, "later calls arrive");

        var relevant = late.Lines.Where(l => l.StartsWith("instantiated", StringComparison.Ordinal) || l.StartsWith("call", StringComparison.Ordinal)).ToArray();
        // Counts the objects ahead of the first call, so a call slipping in before the second
        // object would give 1.
        Assert.Equal(2, relevant.TakeWhile(l => l.StartsWith("instantiated", StringComparison.Ordinal)).Count());
        Assert.Equal("instantiated 1001 PlayerConectedPun owner 1", relevant[0]);
        Assert.Equal("instantiated 2001 PlayerConectedPun owner 2", relevant[1]);
        Assert.DoesNotContain(late.Calls, c => c.StartsWith("Early", StringComparison.Ordinal));
        // The join itself is reported first, so a handler of ObjectInstantiated can already rely
        // on being in the room.
        Assert.True(late.Lines.ToList().IndexOf($"joined {name} as 3") < late.Lines.ToList().IndexOf(relevant[0]));
    }

    [Fact]
    public void A_leaver_with_automatic_clean_up_takes_its_objects_along_and_one_without_leaves_them()
    {
        var table = Table(NewRoomName(), 3);
        // The client leaves and joins again after the change, so that it enters with clean-up off.
        // Coming back makes it actor 4, hence "left 4" further down.
        table[2].Client.AutoCleanUp = false;
        table[2].Client.LeaveRoom();
        Await(() => table[2].Client.InLobby, "rejoin with clean-up off");
        table[2].Client.JoinRoom(table[0].Client.Room!.Name);
        Await(() => table[2].Client.InRoom, "rejoined as actor 4");

        var cleaned = table[1].Client.Instantiate("PlayerConectedPun")!;
        var kept = table[2].Client.Instantiate("PlayerConectedPun")!;
        Await(() => table[0].Client.Objects.Count == 2, "both objects at the master");
        table[0].Clear();

        // Two clients' messages have no order between them on a network: leave one after the other.
        table[1].Client.LeaveRoom();
        Await(() => table[0].Has("left 2"), "the first one gone");
        table[2].Client.LeaveRoom();
        Await(() => table[0].Client.Players.Count == 1, "both gone");
        // The exact list shows two rules: an object goes before its owner is reported as left, and
        // actor 4's object gets no destroyed line.
        Assert.Equal([$"destroyed {cleaned.ViewId}", "left 2", "left 4"], table[0].Lines);
        Assert.NotNull(table[0].Client.FindObject(kept.ViewId));

        // What stays behind is the master's to remove.
        Assert.Equal(RoomError.None, table[0].Client.Destroy(kept.ViewId));
        Await(() => table[0].Client.Objects.Count == 0, "master destroyed the left-behind object");
    }

    [Fact]
    public void Only_the_owner_or_the_master_destroys_an_object_and_then_it_goes_everywhere()
    {
        var table = Table(NewRoomName(), 3);
        var mine = table[1].Client.Instantiate("PlayerConectedPun")!;
        var other = table[2].Client.Instantiate("PlayerConectedPun")!;
        Await(() => table.All(t => t.Client.Objects.Count == 2), "objects everywhere");

        // Actor 2 neither owns this object nor is master, so its own client refuses the call.
        Assert.Equal(RoomError.NotOwnerOrMaster, table[1].Client.Destroy(other.ViewId));
        Assert.True(table[1].Has($"failed Destroy NotOwnerOrMaster {other.ViewId}"));
        Assert.Equal(RoomError.UnknownView, table[1].Client.Destroy(4999));

        // The destroyer sees it gone inside the call, the others when the service relays it.
        Assert.Equal(RoomError.None, table[1].Client.Destroy(mine.ViewId));
        Assert.Null(table[1].Client.FindObject(mine.ViewId));
        Assert.Equal($"destroyed {mine.ViewId}", table[1].Lines[^1]);
        // Nobody has been serviced since the call, so the master still has the object.
        Assert.NotNull(table[0].Client.FindObject(mine.ViewId));
        // The master may destroy an object it does not own, and sees it gone at once too.
        Assert.Equal(RoomError.None, table[0].Client.Destroy(other.ViewId));
        Assert.Null(table[0].Client.FindObject(other.ViewId));
        Await(() => table.All(t => t.Client.Objects.Count == 0), "both destroyed everywhere");
        // Compared without regard to order, as two clients destroyed the objects and each saw its
        // own go first. Strict mode still rules out a missing or repeated line.
        Assert.All(table, t => Assert.Equivalent(
            new[] { $"destroyed {mine.ViewId}", $"destroyed {other.ViewId}" },
            t.Lines.Where(l => l.StartsWith("destroyed", StringComparison.Ordinal)).ToArray(),
            strict: true));
    }

    [Fact]
    public void A_paused_client_holds_room_messages_until_it_resumes_then_gets_them_in_order()
    {
        var table = Table(NewRoomName(), 2);
        var loader = table[1];
        loader.Client.IsMessageQueueRunning = false;
        var obj = table[0].Client.Instantiate("PlayerConectedPun")!;
        table[0].Client.Rpc(obj.ViewId, "InitTableData", RpcTarget.All, "{}", 0);
        table[0].Client.Rpc(ClientLog.SceneView, "SyncRoom", RpcTarget.AllViaServer, "{}");
        // Only the sender is waited for, since the paused client would not log the barrier. Once
        // it is back, the service has handled the three messages before it.
        Barrier(table[0], table[0]);
        // Services the paused client for a while longer, so a message that slipped past the pause
        // would show up in the checks below.
        Bed.Pass(TimeSpan.FromSeconds(1));
        Assert.Null(loader.Client.FindObject(obj.ViewId));
        Assert.Empty(loader.Calls);

        loader.Client.IsMessageQueueRunning = true;
        // The three calls are InitTableData, SyncRoom and the barrier's own; Take(3) below ends
        // before the barrier, as the object's line comes first.
        Await(() => loader.Calls.Count() == 3, "everything after resuming");
        Assert.Equal(
            [$"instantiated {obj.ViewId} PlayerConectedPun owner 1", $"call InitTableData(\"{{}}\",0) from 1 on {obj.ViewId}", "call SyncRoom(\"{}\") from 1 on 1"],
            loader.Lines.Where(l => l.StartsWith("instantiated", StringComparison.Ordinal) || l.StartsWith("call", StringComparison.Ordinal)).Take(3));
    }

    [Fact]
    public void Operations_in_the_wrong_state_report_a_failure_instead_of_throwing()
    {
        var fresh = new ClientLog(Bed.NewClient());
        var c = fresh.Client;
        Assert.Equal(RoomError.NotConnected, c.JoinLobby());
        Assert.Equal(RoomError.NotConnected, c.CreateRoom(NewRoomName()));
        Assert.Equal(RoomError.NotConnected, c.JoinRoom(NewRoomName()));
        Assert.Equal(RoomError.NotConnected, c.Disconnect());
        Assert.Equal(RoomError.NotInRoom, c.LeaveRoom());
        Assert.Equal(RoomError.NotInRoom, c.Rpc(ClientLog.SceneView, "X", RpcTarget.All));
        // Instantiate returns the object and not an error, so null is its sign of failure.
        Assert.Null(c.Instantiate("PlayerConectedPun"));
        Assert.Equal(RoomError.NotInRoom, c.Destroy(1001));
        Assert.Equal(RoomError.NotInRoom, c.SetMasterClient(1));
        Assert.Equal(RoomError.NotInRoom, c.SetRoomOpen(false));
        // Each of the ten calls above logs one line. Create and join count as well because,
        // without a connection, they are reported as failed operations and not as "create failed"
        // or "join failed".
        Assert.Equal(10, fresh.Lines.Count(l => l.StartsWith("failed", StringComparison.Ordinal)));

        var lobby = InLobby("L");
        Assert.Equal(RoomError.NotInRoom, lobby.Client.Rpc(ClientLog.SceneView, "X", RpcTarget.AllViaServer));
        Assert.Equal(RoomError.NotInRoom, lobby.Client.LeaveRoom());
        Assert.Equal(RoomError.AlreadyConnected, lobby.Client.Connect("test", "again"));

        var table = Table(NewRoomName(), 1);
        Assert.Equal(RoomError.AlreadyInRoom, table[0].Client.JoinRoom(NewRoomName()));
        Assert.Equal(RoomError.AlreadyInRoom, table[0].Client.JoinLobby());
        Assert.Equal(RoomError.UnknownView, table[0].Client.Rpc(5005, "X", RpcTarget.All));
        // The refused calls must not have thrown the client out of its room.
        Assert.True(table[0].Client.InRoom);
    }

    [Fact]
    public void A_dropped_connection_is_reported_to_the_others_at_once()
    {
        var table = Table(NewRoomName(), 3);
        table[0].Clear();
        // The master is the one dropped, so the others must hear both of its leaving and of its
        // successor.
        Bed.Drop(table[0].Client);
        Await(() => table[1].Has("left 1") && table[2].Has("left 1"), "others told");
        Assert.True(table[1].Has("master 2"));
        // The dropped side hears of it on its own link, which need not come first.
        Await(() => table[0].Has("disconnected ConnectionLost"), "the dropped client told");
        Assert.Equal(ClientState.Disconnected, table[0].Client.State);
        Assert.False(table[0].Client.InRoom);
    }

    [Fact]
    public void A_dropped_client_gets_back_into_a_room_that_keeps_places_as_the_same_actor_with_its_objects()
    {
        var name = NewRoomName();
        // With a PlayerTtl the service keeps a lost client's place and reports it as away; under
        // the plain TableOfFive the same drop is reported as left.
        var table = Table(name, 3, TableOfFive with { PlayerTtl = 30_000 });
        var obj = table[1].Client.Instantiate("PlayerConectedPun")!;
        Await(() => table[0].Has($"instantiated {obj.ViewId} PlayerConectedPun owner 2"), "object everywhere");
        Bed.Drop(table[1].Client);
        Await(() => table[0].Has("away 2") && table[2].Has("away 2"), "others told he is away");
        // Matches only the start of the line, so the cause is left open.
        Await(() => table[1].Lines.Any(l => l.StartsWith("interrupted", StringComparison.Ordinal)), "he knows he was cut off");
        // The test makes no call to get back in: the client rejoins by itself while the bed
        // services it.
        Await(() => table[1].Has($"rejoined {name} as 2"), "back in");
        Await(() => table[0].Has("returned 2") && table[2].Has("returned 2"), "others told he is back");

        Assert.True(table[1].Client.InRoom);
        // The same instance, so references the game holds to the object survive the interruption.
        Assert.Same(obj, table[1].Client.FindObject(obj.ViewId));
        Assert.Equal(3, table[1].Client.Players.Count);
        // No log was cleared in this test, so this covers the whole run: nobody may have seen a
        // leave, a final disconnection or a destroyed object.
        Assert.DoesNotContain(table.SelectMany(t => t.Lines), l => l is "left 2" or "disconnected ConnectionLost" || l.StartsWith("destroyed", StringComparison.Ordinal));
        table[0].Client.Rpc(obj.ViewId, "Hello", RpcTarget.All);
        Await(() => table[1].Calls.Any(c => c.StartsWith("Hello", StringComparison.Ordinal)), "calls reach him again");
    }

    [Fact]
    public void A_silent_client_is_reported_as_left_within_the_keep_alive_time_out()
    {
        var table = Table(NewRoomName(), 2);
        Bed.Silence(table[1].Client);
        // Half the time-out must pass without a report; the wait below then allows the other half
        // and one second of slack.
        Bed.Pass(TimeSpan.FromTicks(Bed.KeepAliveTimeout.Ticks / 2));
        Assert.False(table[0].Has("left 2"), "not reported while still within the time-out");
        Assert.True(Bed.WaitUntil(() => table[0].Has("left 2"), TimeSpan.FromTicks(Bed.KeepAliveTimeout.Ticks / 2) + TimeSpan.FromSeconds(1)), "reported within the time-out");
        // Asks the bed directly because the limit follows its time-out, which may be longer than
        // the five seconds of Await.
        Assert.True(Bed.WaitUntil(() => table[1].Client.State == ClientState.Disconnected, Bed.KeepAliveTimeout * 2), "the silent side gives up too");
        Assert.True(table[1].Has("disconnected Timeout"));
    }

    [Fact]
    public void Clients_hear_a_stopped_service_as_a_disconnection()
    {
        var table = Table(NewRoomName(), 2);
        // Sits in the lobby without a room, so clients in and out of rooms are both covered.
        var idle = InLobby("I");
        Bed.StopService();
        Await(() => table.All(t => t.Client.State == ClientState.Disconnected) && idle.Client.State == ClientState.Disconnected, "everyone disconnected");
        Assert.StartsWith("disconnected", idle.Lines[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Nine characters and a 36-character Guid make 45, within the limit of 64. A new name each
    /// time keeps tests that share a service out of each other's rooms.
    /// </summary>
    private static string NewRoomName() => "Standard_" + Guid.NewGuid().ToString("D");

    private ClientLog InLobby(string nickname, string gameVersion = "test")
    {
        // The log is attached before Connect, so "connected" and "joined lobby" are its first two
        // lines. The test does not ask for the lobby: the client goes there by itself once
        // connected.
        var log = new ClientLog(Bed.NewClient());
        Assert.Equal(RoomError.None, log.Client.Connect(gameVersion, nickname));
        Await(() => log.Client.InLobby && log.Has("joined lobby"), nickname + " in the lobby");
        return log;
    }

    /// <summary>A room of five with <paramref name="count"/> clients in it, actors 1..count, everyone seeing everyone.</summary>
    private ClientLog[] Table(string name, int count, RoomOptions? options = null)
    {
        // Clients join one at a time, each in the room before the next starts, so logs[i] is actor
        // i + 1 and logs[0] is the creator and master. With a count of 1 only the creator is
        // seated.
        var logs = new ClientLog[count];
        logs[0] = InLobby("P1");
        logs[0].Client.CreateRoom(name, options ?? TableOfFive);
        Await(() => logs[0].Client.InRoom, "room created");
        for (var i = 1; i < count; i++)
        {
            logs[i] = InLobby("P" + (i + 1));
            logs[i].Client.JoinRoom(name);
            var joiner = logs[i];
            Await(() => joiner.Client.InRoom, joiner.Client.Nickname + " joined");
        }

        // A joiner being in the room says nothing about what the others have heard; without this
        // wait a test could act before an earlier client knows of the last one.
        Await(() => logs.All(l => l.Client.Players.Count == count), "everyone sees everyone");
        return logs;
    }

    /// <summary>Waits until a fresh call from <paramref name="sender"/> has reached every one of <paramref name="receivers"/>: all that sender sent before is in.</summary>
    private void Barrier(ClientLog sender, params ClientLog[] receivers)
    {
        var method = "Barrier" + ++barriers;
        sender.Client.Rpc(ClientLog.SceneView, method, RpcTarget.AllViaServer);
        // The space after the name keeps "Barrier1" from matching "Barrier10"; it is there because
        // a call without arguments is logged without parentheses.
        Await(() => receivers.All(r => r.Calls.Any(c => c.StartsWith(method + " ", StringComparison.Ordinal))), method);
    }

    /// <summary>
    /// The text names the awaited step, so a time-out tells which of a test's many waits ran out.
    /// </summary>
    private void Await(Func<bool> condition, string what) => Assert.True(Bed.WaitUntil(condition, Soon), "timed out waiting: " + what);
}

using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>Room-list changes reach the lobby batched, once per tick; a client entering between ticks is current at once.</summary>
public class RoomListingTest
{
    [Fact]
    public void Several_changes_in_one_tick_reach_the_lobby_as_one_update_with_the_final_state()
    {
        var rig = new CoreRig();
        var watcher = rig.Connect("w");
        var a = rig.Room("Standard_a", 2);
        rig.Core.Tick();
        rig.Sink.Forget(watcher);

        // One tick's worth: a third player, a closing, a room that comes and goes, and one that stays.
        var third = rig.Connect("a3");
        rig.Core.Receive(third, new JoinRoomRequest("Standard_a", true));
        rig.Core.Receive(a[0], new SetRoomFlagsRequest(false, null));
        var brief = rig.Room("Standard_b", 1);
        rig.Core.Receive(brief[0], new LeaveRoomRequest());
        rig.Room("Standard_c", 1);
        Assert.Empty(rig.Got<RoomListUpdate>(watcher));

        rig.Core.Tick();
        var update = Assert.Single(rig.Got<RoomListUpdate>(watcher));
        Assert.False(update.IsFullList);
        Assert.Equal([new RoomInfo("Standard_a", 3, 5, false, true), new RoomInfo("Standard_c", 1, 5, true, true)], update.Rooms);
        Assert.Empty(update.Removed);

        rig.Core.Tick();
        Assert.Single(rig.Got<RoomListUpdate>(watcher));
    }

    [Fact]
    public void A_client_entering_mid_tick_gets_a_current_list_that_the_next_update_keeps_in_step_with_everyone()
    {
        var rig = new CoreRig();
        var watcher = rig.Connect("w");
        var a = rig.Room("Standard_a", 1);
        rig.Room("Standard_b", 2);
        var c = rig.Room("Standard_c", 1);
        rig.Core.Tick();

        // Between ticks: a is hidden and shown again (it keeps its place), b gains a player, c goes, d comes.
        rig.Core.Receive(a[0], new SetRoomFlagsRequest(null, false));
        rig.Core.Receive(a[0], new SetRoomFlagsRequest(null, true));
        rig.Core.Receive(rig.Connect("b3"), new JoinRoomRequest("Standard_b", true));
        rig.Core.Receive(c[0], new LeaveRoomRequest());
        rig.Room("Standard_d", 1);
        var midTick = rig.Connect("m");
        string[] now = ["Standard_a 1", "Standard_b 3", "Standard_d 1"];
        Assert.Equal(now, ListOf(rig, midTick));

        rig.Core.Tick();
        var afterTick = rig.Connect("late");
        Assert.Equal(now, ListOf(rig, watcher));
        Assert.Equal(now, ListOf(rig, midTick));
        Assert.Equal(now, ListOf(rig, afterTick));
        Assert.True(Assert.Single(rig.Got<RoomListUpdate>(afterTick)).IsFullList);
    }

    [Fact]
    public void Clients_in_rooms_get_no_lobby_updates()
    {
        var rig = new CoreRig();
        var seated = rig.Room("Standard_a", 2);
        rig.Room("Standard_b", 3);
        rig.Core.Tick();

        Assert.All(seated, id => Assert.Empty(rig.Got<RoomListUpdate>(id)));
    }

    // The list a client holds after applying every update it received, in order, as the room client does.
    private static string[] ListOf(CoreRig rig, ConnectionId client)
    {
        var list = new List<RoomInfo>();
        foreach (var update in rig.Got<RoomListUpdate>(client))
        {
            if (update.IsFullList)
            {
                list.Clear();
            }

            list.RemoveAll(r => update.Removed.Contains(r.Name));
            foreach (var info in update.Rooms)
            {
                var at = list.FindIndex(r => r.Name == info.Name);
                if (at >= 0)
                {
                    list[at] = info;
                }
                else
                {
                    list.Add(info);
                }
            }
        }

        return list.Select(r => $"{r.Name} {r.PlayerCount}").ToArray();
    }
}

/*
 * Checks on a virtual clock, without a network, that the room counts a term up with each change of
 * master and refuses calls whose term or sender does not match. CoreRig feeds requests straight
 * into the core and records what each connection gets, so results can be asserted right after a
 * call. Its Room method clears the setup messages, which is why a single MasterClientSwitched can
 * be expected afterwards.
 */
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Server;

public class MasterTermTest
{
    /// <summary>
    /// Three actors; actor 1 (term 1) handed the master role to actor 2 (term 2). Each case is one call from
    /// one actor with the term it carries, and whether the room relays it.
    /// </summary>
    public static TheoryData<string, int, int, bool> Calls => new()
    {
        { "the master in its own term", 1, 2, true },
        { "the old master in its old term", 0, 1, false },
        { "the old master guessing the new term", 0, 2, false },
        { "the new master in the term before its own", 1, 1, false },
        { "a player guessing the master's term", 2, 2, false },
        { "a term from the future", 1, 3, false },
        { "the old master's ordinary call, without a term", 0, 0, true },
    };

    /// <summary>
    /// The from value indexes connections from zero, so from 1 is actor 2, the current master. Term
    /// 0 means the call claims no authority, and anyone may send it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_with_the_masters_authority_is_relayed_only_from_the_master_in_its_own_term(string why, int from, int term, bool relayed)
    {
        var rig = new CoreRig();
        var ids = rig.Room("Standard_t", 3);
        rig.Core.Receive(ids[0], new SetMasterClientRequest(2));
        Assert.All(ids, id => Assert.Equal(new MasterClientSwitched(2, 1, 2), Assert.Single(rig.Got<MasterClientSwitched>(id))));

        // AllViaServer sends the call back to its sender too, so the last assertion can show that
        // a refused sender does not get its own event.
        rig.Core.Receive(ids[from], new RpcRequest(1, "WinHand", RpcTarget.AllViaServer, [300], term));

        var others = ids.Where((_, i) => i != from);
        Assert.All(others, id => Assert.Equal(relayed ? 1 : 0, rig.Got<RpcEvent>(id).Count()));
        var failures = rig.Got<OperationFailed>(ids[from]).ToArray();
        if (relayed) Assert.Empty(failures);
        else Assert.Equal(new OperationFailed(RoomOperation.Rpc, RoomError.StaleMaster, 1), Assert.Single(failures));
        Assert.True(relayed || !rig.Got<RpcEvent>(ids[from]).Any(), why);
    }

    [Fact]
    public void Every_change_of_master_counts_the_term_up_and_a_joiner_is_told_the_current_one()
    {
        var rig = new CoreRig();
        var ids = rig.Room("Standard_u", 3);
        rig.Core.Receive(ids[0], new SetMasterClientRequest(3));
        // The leaving master forces a second switch: 1 to 3 made term 2, and 3 back to 1 makes
        // term 3, so a returning master does not get its old term back.
        rig.Core.Disconnect(ids[2], DisconnectCause.ConnectionLost);
        var late = rig.Connect("late");
        rig.Core.Receive(late, new JoinRoomRequest("Standard_u", true));

        Assert.Equal([new MasterClientSwitched(3, 1, 2), new MasterClientSwitched(1, 3, 3)], rig.Got<MasterClientSwitched>(ids[1]));
        var joined = Assert.Single(rig.Got<RoomJoined>(late));
        Assert.Equal((1, 3), (joined.MasterActor, joined.MasterTerm));
    }
}

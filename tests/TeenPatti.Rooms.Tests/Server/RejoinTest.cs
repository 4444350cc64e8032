using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Rooms.Tests.Server;

public sealed class RejoinTest
{
    private const string RoomName = "Standard_rejoin";

    // Actor 1 and actor 2 in a room keeping places 30 s; actor 2 owns object 2001. Returns both tickets.
    private static (CoreRig Rig, ConnectionId[] Ids, string[] Tickets) Table()
    {
        // Connections here say nothing between steps: the keep-alive check must not be what ends them.
        var rig = new CoreRig(new RoomServiceLimits { KeepAliveTimeout = TimeSpan.FromMinutes(10) });
        var a = rig.Connect("a");
        var b = rig.Connect("b");
        rig.Core.Receive(a, new CreateRoomRequest(RoomName, new RoomOptions(5, PlayerTtl: 30_000), true));
        rig.Core.Receive(b, new JoinRoomRequest(RoomName, true));
        rig.Core.Receive(b, new InstantiateRequest(2001, "PlayerConectedPun", [7]));
        // The tickets have to be read before Forget, which empties the recorded messages. Forget
        // then lets the tests count only what comes after the set-up.
        var tickets = new[] { a, b }.Select(id => rig.Got<RejoinTicket>(id).Last().Ticket).ToArray();
        rig.Sink.Forget(a);
        rig.Sink.Forget(b);
        return (rig, [a, b], tickets);
    }

    [Fact]
    public void A_lost_actor_comes_back_on_a_new_connection_with_its_number_and_objects_and_the_others_hear_both_ways()
    {
        var (rig, ids, tickets) = Table();
        rig.Core.Disconnect(ids[1], DisconnectCause.ConnectionLost);
        Assert.Equal(new PlayerAway(2), Assert.Single(rig.Got<PlayerAway>(ids[0])));

        // 20 s is inside the 30 s for which the place is kept.
        rig.Advance(TimeSpan.FromSeconds(20));
        var back = rig.Connect("b");
        rig.Core.Receive(back, new RejoinRoomRequest(RoomName, tickets[1]));

        var joined = Assert.Single(rig.Got<RoomJoined>(back));
        Assert.Equal(2, joined.LocalActor);
        Assert.Equal(1, joined.MasterActor);
        Assert.Equal(2001, Assert.Single(joined.Objects).ViewId);
        // A rejoin hands out a fresh ticket, so the one just used is of no more value.
        Assert.NotEqual(tickets[1], Assert.Single(rig.Got<RejoinTicket>(back)).Ticket);
        Assert.Equal(new PlayerReturned(2), Assert.Single(rig.Got<PlayerReturned>(ids[0])));
        Assert.Empty(rig.Got<PlayerLeft>(ids[0]));

        // Calls flow to the one back, and it stays past the time to live it came back within.
        rig.Core.Receive(ids[0], new RpcRequest(2001, "M", RpcTarget.All, []));
        Assert.Single(rig.Got<RpcEvent>(back));
        // This makes 40 s since the loss. Had the rejoin not cancelled the old 30 s expiry, actor
        // 2 would leave here.
        rig.Advance(TimeSpan.FromSeconds(20));
        Assert.Empty(rig.Got<PlayerLeft>(ids[0]));
    }

    /// <summary>
    /// The texts are also the keys of the switch in the test below, so a renamed one must be
    /// changed in both places.
    /// </summary>
    public static TheoryData<string, RoomError> Refusals => new()
    {
        { "a ticket made up", RoomError.RejoinRefused },
        { "another actor's ticket with its number changed", RoomError.RejoinRefused },
        { "the ticket of an actor still connected", RoomError.StillConnected },
        { "a ticket already used", RoomError.RejoinRefused },
        { "a ticket past the time to live", RoomError.RejoinRefused },
        { "a ticket of an earlier room of the same name", RoomError.RejoinRefused },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Nobody_takes_a_place_without_its_current_ticket(string attempt, RoomError refusal)
    {
        var (rig, ids, tickets) = Table();
        string ticket = tickets[1];
        // A connected actor answers StillConnected, so the other attempts first lose actor 2 to
        // have the ticket itself judged.
        if (attempt != "the ticket of an actor still connected")
        {
            rig.Core.Disconnect(ids[1], DisconnectCause.ConnectionLost);
        }

        switch (attempt)
        {
            case "a ticket made up":
                // This is well-formed base64 that the room did not issue.
                ticket = Convert.ToBase64String(new byte[64]);
                break;
            case "another actor's ticket with its number changed":
                var bytes = Convert.FromBase64String(tickets[0]);
                // Actor 1's ticket is altered to say 2 while its other bytes stay, so a number
                // alone must not open actor 2's place.
                bytes[3] = 2;
                ticket = Convert.ToBase64String(bytes);
                break;
            case "a ticket already used":
                var first = rig.Connect("b");
                rig.Core.Receive(first, new RejoinRoomRequest(RoomName, ticket));
                Assert.Single(rig.Got<RoomJoined>(first));
                // The place is lost again after the ticket was used, so the refusal is due to the
                // used ticket and not to an occupied place.
                rig.Core.Disconnect(first, DisconnectCause.ConnectionLost);
                // Actor 1 has just heard a genuine PlayerReturned, which would fail the last
                // assertion.
                rig.Sink.Forget(ids[0]);
                break;
            case "a ticket past the time to live":
                rig.Advance(TimeSpan.FromSeconds(31));
                break;
            case "a ticket of an earlier room of the same name":
                rig.Core.Disconnect(ids[0], DisconnectCause.ClientRequest);
                // Actor 1 left on purpose and actor 2's 30 s run out here, which empties and
                // removes the first room.
                rig.Advance(TimeSpan.FromSeconds(31));
                Assert.Equal(0, rig.Core.RoomCount);
                var c = rig.Connect("c");
                var d = rig.Connect("d");
                rig.Core.Receive(c, new CreateRoomRequest(RoomName, new RoomOptions(5, PlayerTtl: 30_000), true));
                rig.Core.Receive(d, new JoinRoomRequest(RoomName, true));
                // The new room now also has an actor 2 that is away, so number and room name match
                // the old ticket and it must still be refused.
                rig.Core.Disconnect(d, DisconnectCause.ConnectionLost);
                break;
        }

        var impostor = rig.Connect("x");
        rig.Core.Receive(impostor, new RejoinRoomRequest(RoomName, ticket));

        Assert.Empty(rig.Got<RoomJoined>(impostor));
        Assert.Equal(new JoinRoomFailed(RoomName, refusal), Assert.Single(rig.Got<JoinRoomFailed>(impostor)));
        Assert.Empty(rig.Got<PlayerReturned>(ids[0]));
    }

    public static TheoryData<string, RoomError> Fates => new()
    {
        { "the place is still kept", RoomError.None },
        { "the table played on past the time to live", RoomError.None },
        { "the room closed as rooms do", RoomError.NotFound },
        { "the service was started again", RoomError.RoomLost },
        { "a ticket made up", RoomError.RejoinRefused },
        { "a name no room may have", RoomError.InvalidName },
    };

    [Theory]
    [MemberData(nameof(Fates))]
    public void A_lost_room_is_asked_about_with_the_last_ticket_and_only_a_gone_run_says_it_was_lost(string what, RoomError fate)
    {
        var (rig, ids, tickets) = Table();
        rig.Core.Disconnect(ids[1], DisconnectCause.ConnectionLost);
        string name = RoomName, ticket = tickets[1];
        var asked = rig;
        switch (what)
        {
            case "the table played on past the time to live":
                rig.Advance(TimeSpan.FromSeconds(31));
                Assert.Single(rig.Got<PlayerLeft>(ids[0]));
                break;
            case "the room closed as rooms do":
                rig.Core.Disconnect(ids[0], DisconnectCause.ClientRequest);
                rig.Advance(TimeSpan.FromSeconds(31));
                Assert.Equal(0, rig.Core.RoomCount);
                break;
            case "the service was started again":
                asked = new CoreRig();
                break;
            case "a ticket made up":
                ticket = Convert.ToBase64String(new byte[64]);
                break;
            case "a name no room may have":
                name = new string('x', 500);
                break;
        }

        var back = asked.Connect("b2");
        asked.Core.Receive(back, new RoomFateRequest(name, ticket));

        Assert.Equal(new RoomFate(name, fate), Assert.Single(asked.Got<RoomFate>(back)));
        // Only a question: nobody is taken back in, and the place is not used up.
        Assert.Empty(asked.Got<RoomJoined>(back));
        Assert.Empty(rig.Got<PlayerReturned>(ids[0]));
    }
}

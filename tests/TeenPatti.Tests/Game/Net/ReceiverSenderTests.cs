/*
 * Checks which remote calls a client accepts once they have crossed the room, judged by who sent
 * them, their arguments and their content. Each test builds a table with TableBed and waits for a
 * turn, so that a hand is under way. It then sends a call through a client's Link inside bed.Act
 * and compares the players' copies with what they were before. A dropped call must leave the state
 * as it was and, where tested, let play continue.
 */
using TeenPatti.Rooms.Protocol;
using TeenPatti.Tests.Game.Table;

namespace TeenPatti.Tests.Game.Net;

public class ReceiverSenderTests
{
    [Theory]
    [InlineData("GiveMoney")]
    [InlineData("WinHand")]
    public void Money_calls_from_anybody_but_the_master_are_dropped_on_every_client(string call)
    {
        using var bed = TableBed.WithHumans(3);
        bed.WaitForTurn();
        int before = bed.Seat("P1").playerData.Money;
        var forger = bed.Client("P2");
        int view = bed.Seat("P1").ViewId;
        // The arguments fit the call's declared list, three numbers for GiveMoney and one for
        // WinHand. The rejection therefore has to come from the sender and not from a malformed
        // call.
        RpcArg[] args = call == "GiveMoney" ? [500, 0, 0] : [500];

        bed.Act(() => forger.Link.Rpc(view, call, RpcTarget.All, args));

        // RpcTarget.All reaches the sender as well, so the forger's own copy of P1 is held to the
        // same result.
        Assert.All(bed.Copies("P1"), copy => Assert.Equal(before, copy.Money));
    }

    [Theory]
    [InlineData("ChaalPlayer")]
    [InlineData("PackPlayer")]
    [InlineData("Disconnect")]
    [InlineData("IncreaseBet")]
    public void A_players_own_calls_sent_by_another_player_are_dropped(string call)
    {
        using var bed = TableBed.WithHumans(3);
        var turn = bed.WaitForTurn();
        Assert.Equal("P1", turn.Name());
        var forger = bed.Client("P2");

        // P2 sends on P1's view id, so the call claims to come from the seat whose turn it is.
        bed.Act(() => forger.Link.Rpc(turn.ViewId, call, RpcTarget.All));
        // A few more steps give a wrongly accepted call time to show its effect, such as the turn
        // passing on.
        bed.Step(3);

        // These checks together cover the four calls: the turn has not moved, P1 is neither packed
        // nor doubled, and P1 still sits at the table.
        Assert.Equal("P1", bed.TurnHolder?.Name());
        Assert.All(bed.Copies("P1"), copy => Assert.False(copy.IsPacked || copy.IsDoubleBoot));
        Assert.Contains(bed.Engine.players, p => p.Name() == "P1");
    }

    [Fact]
    public void The_master_may_pack_a_player_whose_time_ran_out()
    {
        using var bed = TableBed.WithHumans(3);
        var turn = bed.WaitForTurn();
        // PackPlayer is open to the owner and the master, unlike the calls reserved for the owner.
        // It is sent at once, without waiting for a clock, so this tests the permission and not
        // the time-out.
        bed.Act(() => bed.Master.Link.Rpc(turn.ViewId, "PackPlayer", RpcTarget.All));
        Assert.All(bed.Copies(turn.Name()), copy => Assert.True(copy.IsPacked));
    }

    [Theory]
    [InlineData("InitUI", "Player0", "{not json")]
    [InlineData("InitUI", "Player0", "null")]
    [InlineData("SetNewCards", "{\"suitCard\":\"x\"}", null)]
    [InlineData("InitTableData", "[1,2]", null)]
    public void A_record_that_does_not_parse_is_dropped_and_the_table_plays_on(string call, string first, string? second)
    {
        using var bed = TableBed.WithHumans(2);
        var turn = bed.WaitForTurn();
        // The snapshot is a comparable form taken before the call. Holding on to the record itself
        // would compare it with itself afterwards.
        var before = TeenPatti.Testing.Headless.TableAudit.Comparable(bed.Client("P0").Engine!.FindByViewId(turn.ViewId)!.playerData);
        // The second argument is filled in to suit each signature, text for InitUI and a number
        // for the others, so the unreadable record is the sole reason to drop the call. The text
        // "[1,2]" is valid JSON but an array, not a table record.
        RpcArg[] args = call switch
        {
            "InitUI" => [first, second!],
            "SetNewCards" => [first, 1],
            _ => [first, 0],
        };

        bed.Act(() => bed.Master.Link.Rpc(turn.ViewId, call, RpcTarget.All, args));

        Assert.Equal(before, TeenPatti.Testing.Headless.TableAudit.Comparable(bed.Client("P0").Engine!.FindByViewId(turn.ViewId)!.playerData));
        // A further move and a new turn show that the bad record did not stop the receiving code.
        bed.Chaal(turn.Name());
        Assert.NotNull(bed.WaitForTurn());
    }

    [Fact]
    public void Calls_with_the_wrong_arguments_or_unknown_names_are_dropped()
    {
        using var bed = TableBed.WithHumans(2);
        var turn = bed.WaitForTurn();
        int before = turn.playerData.Money;
        // The master sends the first three, so the sender is allowed and the fault lies in the
        // call: text for a number, two arguments too few, and an unknown name. The fourth is well
        // formed but comes from P1, and SyncRoom is reserved for the master.
        bed.Act(() => bed.Master.Link.Rpc(turn.ViewId, "GiveMoney", RpcTarget.All, "500", 0, 0));
        bed.Act(() => bed.Master.Link.Rpc(turn.ViewId, "GiveMoney", RpcTarget.All, 500));
        bed.Act(() => bed.Master.Link.Rpc(turn.ViewId, "StealEverything", RpcTarget.All));
        bed.Act(() => bed.Client("P1").Link.Rpc(TeenPatti.Game.Table.TeenPattiPhoton.ControllerViewId, "SyncRoom", RpcTarget.All, "{\"totalPot\":1}"));
        Assert.All(bed.Copies(turn.Name()), copy => Assert.Equal(before, copy.Money));
        // Had SyncRoom been applied, the pot would read 1 instead of 200.
        Assert.All(bed.Live, c => Assert.Equal(200, c.Engine!.managerInfo.totalPot));
    }

    /// <summary>
    /// The values lie just outside the valid positions 0 to 2, one on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_card_outside_the_three_of_a_hand_is_dropped(int position)
    {
        using var bed = TableBed.WithHumans(2);
        var turn = bed.WaitForTurn();
        var copy = bed.Client("P0").Engine!.FindByViewId(turn.ViewId)!;
        var before = TeenPatti.Testing.Headless.TableAudit.Comparable(copy.playerData);
        // A real card from the hand is used, so the text parses and the position alone is wrong.
        string card = TeenPatti.Game.Json.WireJson.Serialize(turn.playerData.currentCards[0]);

        bed.Act(() => bed.Master.Link.Rpc(turn.ViewId, "SetNewCards", RpcTarget.All, card, position));

        Assert.Equal(before, TeenPatti.Testing.Headless.TableAudit.Comparable(copy.playerData));
        // The hand must neither grow to fit position 3 nor lose a card.
        Assert.Equal(3, copy.playerData.currentCards.Length);
    }
}

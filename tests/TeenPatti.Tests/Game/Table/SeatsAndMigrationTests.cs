/*
 * Checks who sits, who acts and who holds the pot when players join, leave or lose their link at a
 * running table. A test brings the hand to a known turn, takes somebody out by the Disconnect call
 * or by dropping his transport, and then compares the master's table with the other clients. P0
 * joins first and is the master, P1 acts first, and P1 inherits the table when P0 goes. bed.Engine
 * has to be read again after such a handover, since it then belongs to the new master.
 */
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

namespace TeenPatti.Tests.Game.Table;

public class SeatsAndMigrationTests
{
    [Fact]
    public void A_player_who_joins_during_a_hand_waits_with_the_table_shown_and_is_dealt_in_at_the_next_hand()
    {
        using var bed = TableBed.WithHumans(2);
        // One chaal puts the hand well under way before the third player joins.
        bed.Chaal(bed.WaitForTurn().Name());
        var late = bed.Join("P2");
        bed.Deliver();

        var me = late.Me!;
        Assert.Equal(ePlayerType.PlayerInRoom, me.playerData.playerType);
        Assert.Equal(TableInfo.Standard, me.tableInfo);
        // The newcomer knows every seat, with the master's copies of the records.
        Assert.Equal(3, late.Engine!.PresentPlayers.Count);
        // The records are matched by view id, so the newcomer must have received the same ids as
        // well as the same contents.
        foreach (var p in bed.Engine.players)
            Assert.Equal(TeenPatti.Testing.Headless.TableAudit.Comparable(p.playerData),
                TeenPatti.Testing.Headless.TableAudit.Comparable(late.Engine!.FindByViewId(p.ViewId)!.playerData));
        Assert.Equal(3, bed.Engine.Seats.Count(s => s.IsFull));

        // Four turns are two full rounds of P0 and P1, so a newcomer wrongly put into the turn
        // order would show up here.
        for (int i = 0; i < 4; i++) Assert.NotEqual("P2", bed.Chaal2(bed.WaitForTurn().Name()));
        PotLimitAndDealTests.EndHandByPacks(bed);
        bed.WaitForTurn();
        // The change from waiting to playing must reach each client's copy of P2, not just the
        // master's.
        Assert.All(bed.Copies("P2"), copy => Assert.Equal(ePlayerType.PlayerStartGame, copy.playerType));
        Assert.Equal(3, bed.Seat("P2").playerData.currentCards.Count(c => c.rankCard != 0));
    }

    [Fact]
    public void When_the_player_whose_turn_it_is_leaves_the_turn_passes_on_and_his_seat_is_freed()
    {
        using var bed = TableBed.WithHumans(3);
        var leaver = bed.WaitForTurn().Name();
        Assert.Equal("P1", leaver);
        bed.Act(() => bed.Own(leaver).RPC(RemoteCalls.Disconnect));
        // A tenth of a second is far too short for a turn timer to run out, so it must be the
        // departure itself that moves the turn.
        bed.Step(0.1);

        Assert.True(bed.Client(leaver).HasLeft);
        Assert.Equal("P2", bed.TurnHolder?.Name());
        Assert.Equal(2, bed.Engine.Seats.Count(s => s.IsFull));
        Assert.DoesNotContain(bed.Engine.players, p => p.Name() == leaver);
        Assert.All(bed.Live, c => Assert.DoesNotContain(c.Engine!.PresentPlayers, p => p.Name() == leaver));
    }

    /// <summary>
    /// P1 stands before P2 in the player list, so removing him moves P2 from index 1 + 1 = 2 down
    /// to 1. A turn kept as a plain index would then point at P3. The chaals that follow go round
    /// to P0 to show that nobody is passed over.
    /// </summary>
    [Fact]
    public void When_a_player_before_the_turn_holder_leaves_nobody_is_skipped()
    {
        using var bed = TableBed.WithHumans(5);
        Assert.Equal("P1", bed.WaitForTurn().Name());
        bed.Chaal("P1");
        Assert.Equal("P2", bed.WaitForTurn().Name());
        bed.Act(() => bed.Own("P1").RPC(RemoteCalls.Disconnect));
        bed.Step(0.1);
        Assert.Equal("P2", bed.TurnHolder?.Name());
        bed.Chaal("P2");
        Assert.Equal("P3", bed.WaitForTurn().Name());
        bed.Chaal("P3");
        Assert.Equal("P4", bed.WaitForTurn().Name());
        bed.Chaal("P4");
        Assert.Equal("P0", bed.WaitForTurn().Name());
    }

    /// <summary>
    /// In the first case the turn holder himself vanishes and the turn moves on to P2. In the
    /// second a waiting player vanishes and P1 must keep his turn.
    /// </summary>
    [Theory]
    [InlineData("P1", "P2")]
    [InlineData("P2", "P1")]
    public void A_participant_whose_client_vanishes_is_taken_out_like_a_departure(string vanishing, string nextTurn)
    {
        using var bed = TableBed.WithHumans(3);
        Assert.Equal("P1", bed.WaitForTurn().Name());
        // Dropping the transport sends no Disconnect call, so the table learns of the loss only
        // from the service, within the second stepped below.
        bed.Client(vanishing).Transport.Drop();
        bed.Step(1);

        Assert.DoesNotContain(bed.Engine.players, p => p.Name() == vanishing);
        Assert.Equal(2, bed.Engine.Seats.Count(s => s.IsFull));
        Assert.Equal(nextTurn, bed.TurnHolder?.Name());
        Assert.True(bed.Master.Room.Room!.IsOpen);
    }

    [Fact]
    public void When_the_turn_holder_leaves_a_hand_of_two_the_other_one_wins_at_once()
    {
        using var bed = TableBed.WithHumans(2);
        var leaver = bed.WaitForTurn().Name();
        bed.Act(() => bed.Own(leaver).RPC(RemoteCalls.Disconnect));
        var stayer = bed.Engine.players.Single();
        // The stayer paid a boot of 100 and wins the pot of 200, so he ends 100 up, which is the
        // leaver's boot.
        Assert.Equal(10_000 + 100, stayer.playerData.Money);
        Assert.False(bed.Engine.managerInfo.isStartedGame);
    }

    [Fact]
    public void The_master_who_leaves_with_the_home_control_hands_the_table_over_by_its_round_state()
    {
        using var bed = TableBed.WithHumans(3);
        Assert.Equal("P1", bed.WaitForTurn().Name());
        bed.Chaal("P1");
        Assert.Equal("P2", bed.WaitForTurn().Name());
        var old = bed.Master;
        Assert.Equal("P0", old.Name);
        // Remembered before the handover to show that the new master goes on with the same pot and
        // does not start from an empty round state.
        int pot = bed.Engine.managerInfo.totalPot;

        bed.Act(() => bed.Own("P0").RPC(RemoteCalls.Disconnect));
        bed.Step(0.5);

        Assert.True(old.HasLeft);
        Assert.Equal("P1", bed.Master.Name);
        var info = bed.Engine.managerInfo;
        Assert.Equal(pot, info.totalPot);
        Assert.True(info.isStartedGame);
        Assert.Equal(2, bed.Engine.players.Count);
        Assert.Equal(2, bed.Engine.Seats.Count(s => s.IsFull));
        // The turn was not the leaver's: P2 is still to act, and the hand goes on to its end.
        Assert.Equal("P2", bed.TurnHolder?.Name());
        bed.Chaal("P2");
        Assert.Equal("P1", bed.WaitForTurn().Name());
        bed.Pack("P1");
        bed.Step(2.1);
        // P2 paid a boot of 100 and a chaal of 100. The pot was noted before that chaal, so his
        // own 100 is added to it to get what he wins.
        Assert.Equal(10_000 - 100 - 100 + pot + 100, bed.Seat("P2").playerData.Money);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_the_masters_client_vanishes_the_next_master_repairs_the_hand(bool duringDeal)
    {
        using var bed = TableBed.WithHumans(3);
        // Waiting for a filled pot while cards are still being given puts the loss between the
        // boot and the end of the deal.
        if (duringDeal) Assert.True(bed.StepUntil(() => bed.Engine.managerInfo.isGivingCards && bed.Engine.managerInfo.totalPot > 0));
        else
        {
            Assert.Equal("P1", bed.WaitForTurn().Name());
            bed.Chaal("P1");
            Assert.Equal("P2", bed.WaitForTurn().Name());
            bed.Chaal("P2");
            // Two chaals bring the turn to P0, so the client that vanishes is both the master and
            // the turn holder.
            Assert.Equal("P0", bed.WaitForTurn().Name());
        }
        var old = bed.Master;
        old.Transport.Drop();
        bed.Step(1);

        Assert.Equal("P1", bed.Master.Name);
        Assert.Equal(2, bed.Engine.players.Count);
        Assert.Equal(2, bed.Engine.Seats.Count(s => s.IsFull));
        // A cut deal is dealt again without a second boot; turns go on with the player after the vanished one.
        var turn = bed.WaitForTurn(20);
        Assert.Equal(3, turn.playerData.currentCards.Count(c => c.rankCard != 0));
        // The 300 are the three first boots, P0's included. A second boot from the two who remain
        // would make it 500. Without a cut deal the turn goes from P0 to P1, the next in the list.
        if (duringDeal) Assert.Equal(300, bed.Engine.managerInfo.totalPot);
        else Assert.Equal("P1", turn.Name());
        // And the table plays on.
        PotLimitAndDealTests.EndHandByPacks(bed);
        Assert.NotNull(bed.WaitForTurn());
    }

    [Fact]
    public void Every_client_holds_the_masters_round_state_at_each_turn_and_after_each_win()
    {
        using var bed = TableBed.WithHumans(3);
        // Comparing the serialised text covers the whole round state at once, card lists included.
        string State(TeenPatti.Game.Table.TableEngine t) => TeenPatti.Game.Json.WireJson.Serialize(t.managerInfo);
        for (int i = 0; i < 8; i++)
        {
            var turn = bed.WaitForTurn();
            // Lets messages still on their way arrive first, as the clients may lag behind the
            // master until then.
            bed.Deliver();
            Assert.All(bed.Live, c => Assert.Equal(State(bed.Engine), State(c.Engine!)));
            // Packs fall at i = 2 and i = 5. The second leaves one of three players in, so a win
            // and a fresh deal lie inside the eight turns.
            if (i % 3 == 2) bed.Pack(turn.Name());
            else bed.Chaal(turn.Name());
            bed.Step(2.1);
        }
        Assert.All(bed.Live, c => Assert.Equal(State(bed.Engine), State(c.Engine!)));
    }

    [Fact]
    public void At_a_full_table_the_last_generated_bot_leaves_after_the_hand_and_the_room_opens()
    {
        using var bed = new TableBed(eTable.Standard, seed: 3);
        bed.Join("H0", 1_000_000);
        // One human is joined by three bots, which leaves the fifth seat free for H1.
        Assert.True(bed.StepUntil(() => bed.Engine.players.Count == 4 && bed.Engine.managerInfo.isStartedGame, 10));
        Assert.Equal(["H0", "B01", "B02", "B03"], bed.Engine.players.Select(p => p.Name()));
        bed.Join("H1", 1_000_000);
        bed.Deliver();
        // H1 takes the last seat, and a full table closes its room to newcomers.
        Assert.False(bed.Master.Room.Room!.IsOpen);
        // The id is noted while B03 still sits, because after he has gone the clients can only be
        // asked for him by it.
        var b03 = bed.Seat("B03").ViewId;

        Assert.True(bed.PlayHand());
        bed.Deliver();
        Assert.DoesNotContain(bed.Engine.players, p => p.Name() == "B03");
        Assert.All(bed.Live, c => Assert.Null(c.Engine!.FindByViewId(b03)));
        // H0, H1, B01 and B02 remain, so one seat is free and the room must be open again.
        Assert.Equal(4, bed.Engine.Seats.Count(s => s.IsFull));
        Assert.True(bed.Master.Room.Room!.IsOpen);
        Assert.Equal(["B01", "B02"], bed.Engine.botsData.Select(b => b.NamePlayer));
        // The next hand is dealt once.
        bed.Step(5.5);
        // The pause after the hand is over by now, so the next deal must be running even though a
        // bot left in between.
        Assert.True(bed.Engine.managerInfo.isGivingCards);
        Assert.True(bed.StepUntil(() => bed.TurnHolder is not null, 10));
        Assert.All(bed.Engine.players, p => Assert.Equal(3, p.playerData.currentCards.Count(c => c.rankCard != 0)));
    }
}

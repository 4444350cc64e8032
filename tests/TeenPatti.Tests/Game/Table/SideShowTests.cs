/*
 * Plays side shows and shows at one table on a virtual clock and checks who pays, who is packed
 * and when the turn moves on. Most side show tests start from SideShowAsked, which leaves P2's
 * request waiting at P1; P1's own client then accepts, declines or stays silent. The two-player
 * tests reach a show instead, by the same See call. Hands are rigged before the cards are
 * compared, and money is read from the master's records, so the moment of each reading decides
 * which payments it includes.
 */
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using static TeenPatti.Game.Rules.eCardSuit;
using static TeenPatti.Tests.Game.Table.TableBed;

namespace TeenPatti.Tests.Game.Table;

public class SideShowTests
{
    /// <summary>Three humans (or <paramref name="humans"/>); the first turn's player (P1) chaals blind, then P2 sees and asks P1 for a side show.</summary>
    private static TableBed SideShowAsked(eTable variant = eTable.Private, int humans = 3)
    {
        // P0 joins first and is the master, while P1 holds the first turn. With three players the
        // order is P1, P2, P0; with four, P3 comes after P2.
        var bed = TableBed.WithHumans(humans, variant);
        Assert.Equal("P1", bed.WaitForTurn().playerData.NamePlayer);
        // P1 looks at his cards before he chaals, so both sides of the coming side show have seen
        // their hands.
        bed.See("P1");
        bed.Chaal("P1");
        Assert.Equal("P2", bed.WaitForTurn().playerData.NamePlayer);
        // The same control does two things: the first See turns up P2's cards, and the second, now
        // that he has seen them, asks for the side show.
        bed.See("P2");
        bed.See("P2");
        return bed;
    }

    [Fact]
    public void A_declined_side_show_charges_asker_and_decliner_the_stake_and_moves_the_turn_past_the_asker()
    {
        using var bed = SideShowAsked();
        Assert.Equal(1, bed.Controls["P1"].SideShowPrompts);
        Assert.Equal(0, bed.Controls["P2"].SideShowPrompts);
        // Both balances are read after the request, so P2's payment for asking is already gone and
        // his difference below must be 0, while P1's is the 100 he pays for declining.
        int p1 = bed.Seat("P1").playerData.Money, p2 = bed.Seat("P2").playerData.Money;

        bed.Act(() => bed.Own("P1").RPC(RemoteCalls.DeclineSideShow));

        Assert.Equal(100, p1 - bed.Seat("P1").playerData.Money);
        Assert.Equal(0, p2 - bed.Seat("P2").playerData.Money); // the asker paid when asking
        Assert.Equal("P0", bed.WaitForTurn().playerData.NamePlayer);
        Assert.False(bed.Seat("P1").playerData.IsPacked || bed.Seat("P2").playerData.IsPacked);
    }

    [Theory]
    [InlineData(eTable.Private, true)]
    [InlineData(eTable.Private, false)]
    [InlineData(eTable.Muflis, true)]
    public void An_accepted_side_show_packs_the_weaker_hand_after_three_seconds_and_moves_on_two_later(eTable variant, bool askerHolds)
    {
        using var bed = SideShowAsked(variant);
        var strong = new[] { Card(Hearts, 9), Card(Spade, 9), Card(Clubs, 9) };
        var weak = new[] { Card(Hearts, 2), Card(Spade, 5), Card(Clubs, 9) };
        // At Muflis the lower hand wins, so the deal is swapped to get the same loser. For Muflis
        // with askerHolds true, P2 gets 2-5-9 and P1 the three nines, and P1 still loses.
        bool askerStronger = variant == eTable.Muflis ? !askerHolds : askerHolds;
        bed.Rig("P2", askerStronger ? strong : weak);
        bed.Rig("P1", askerStronger ? weak : strong);
        string loser = askerHolds ? "P1" : "P2";

        bed.Act(() => bed.Own("P1").RPC(RemoteCalls.AcceptSideShow));
        // The two see each other's cards; the third sees neither.
        Assert.All(bed.Client("P1").Engine!.FindByViewId(bed.Seat("P2").ViewId)!.playerData.currentCards, c => Assert.False(c.isClose));
        Assert.All(bed.Client("P0").Engine!.FindByViewId(bed.Seat("P2").ViewId)!.playerData.currentCards, c => Assert.True(c.isClose));
        Assert.True(bed.Seat("P1").playerData.IsSeenCard);

        // The steps bracket both delays, counted from the acceptance: no pack at 2.9 s, packed at
        // 3.1 s, turn not yet with P0 at 4.9 s, and with P0 at 5.2 s.
        bed.Step(2.9);
        Assert.False(bed.Seat(loser).playerData.IsPacked);
        bed.Step(0.2);
        Assert.All(bed.Copies(loser), copy => Assert.True(copy.IsPacked));
        bed.Step(1.8);
        // Passes both when no turn is running and when someone other than P0 holds it.
        Assert.Null(bed.TurnHolder is { } t && t.playerData.NamePlayer == "P0" ? t : null);
        bed.Step(0.3);
        Assert.Equal("P0", bed.TurnHolder?.playerData.NamePlayer);
    }

    [Theory]
    [InlineData(eTable.Private, "P0")]
    [InlineData(eTable.Muflis, "P1")]
    public void A_show_of_equal_hands_goes_to_the_asked_player_and_at_Muflis_to_the_asker(eTable variant, string winner)
    {
        using var bed = TableBed.WithHumans(2, variant);
        Assert.Equal("P1", bed.WaitForTurn().playerData.NamePlayer);
        // The hands are 3-8-12 and 2-9-12: different cards, but the same top rank and the same sum
        // of 23, and the test expects them to count as equal.
        bed.Rig("P0", Card(Hearts, 3), Card(Spade, 8), Card(Clubs, 12));
        bed.Rig("P1", Card(Diamonds, 2), Card(Spade, 9), Card(Hearts, 12));
        bed.See("P1");
        bed.See("P1");
        // Both hands are shown to everybody at once.
        Assert.All(bed.Live, c => Assert.All(c.Engine!.players, p => Assert.All(p.playerData.currentCards, card => Assert.False(card.isClose))));
        bed.Step(3.9);
        // Two boots of 100 and the 100 P1 paid for the show make 300. At 3.9 s the pot is still
        // whole; by 4.1 s it has been paid out.
        Assert.Equal(300, bed.Engine.managerInfo.totalPot);
        bed.Step(0.2);
        // P0 as winner paid just the boot and ends at 10,200; P1 also paid for the show and ends
        // at 10,100.
        Assert.All(bed.Copies(winner), copy => Assert.Equal(10_000 - 100 + 300 - (winner == "P1" ? 100 : 0), copy.Money));
    }

    [Fact]
    public void A_show_at_Muflis_goes_to_the_lower_hand()
    {
        using var bed = TableBed.WithHumans(2, eTable.Muflis);
        bed.WaitForTurn();
        bed.Rig("P0", Card(Hearts, 5), Card(Spade, 5), Card(Clubs, 5));
        bed.Rig("P1", Card(Diamonds, 2), Card(Spade, 7), Card(Hearts, 11));
        bed.See("P1");
        bed.See("P1");
        bed.Step(4.1);
        // P1 paid 100 as boot and 100 for the show, then took the pot of 300, because 2-7-11 beats
        // three fives at Muflis.
        Assert.Equal(10_000 - 100 - 100 + 300, bed.Seat("P1").playerData.Money);
        Assert.True(bed.Seat("P0").playerData.IsPacked);
    }

    [Fact]
    public void A_human_who_never_answers_a_side_show_is_declined_for_when_his_turn_time_runs_out()
    {
        using var bed = SideShowAsked();
        int p1 = bed.Seat("P1").playerData.Money;
        // Stops one second before the answer time ends; the next 1.5 s pass it by half a second,
        // by which time P1 must be charged as if he had declined.
        bed.Step(TeenPatti.Game.Table.TableEngine.SideShowAnswerSeconds - 1);
        Assert.Null(bed.TurnHolder is { } t && t.playerData.NamePlayer == "P0" ? t : null);
        bed.Step(1.5);
        Assert.Equal(100, p1 - bed.Seat("P1").playerData.Money);
        Assert.Equal("P0", bed.TurnHolder?.playerData.NamePlayer);
        // A late answer changes nothing more.
        bed.Act(() => bed.Own("P1").RPC(RemoteCalls.AcceptSideShow));
        // Six seconds is longer than the five an accepted side show takes, so a late acceptance
        // that still counted would show up as a pack.
        bed.Step(6);
        Assert.Equal(100, p1 - bed.Seat("P1").playerData.Money);
        Assert.False(bed.Seat("P1").playerData.IsPacked || bed.Seat("P2").playerData.IsPacked);
    }

    [Fact]
    public void A_side_show_waiting_for_its_answer_survives_a_handover_of_the_table()
    {
        using var bed = SideShowAsked(humans: 4);
        Assert.Equal(1, bed.Controls["P1"].SideShowPrompts);

        // P0 is the master, so his leaving hands the table to P1, who is also the player being
        // asked. The decline is then handled by an engine that did not receive the request as
        // master.
        bed.Act(() => bed.Own("P0").RPC(RemoteCalls.Disconnect));
        bed.Step(0.5);
        Assert.Equal("P1", bed.Master.Name);
        int p1 = bed.Seat("P1").playerData.Money;
        bed.Act(() => bed.Own("P1").RPC(RemoteCalls.DeclineSideShow));

        Assert.Equal(100, p1 - bed.Seat("P1").playerData.Money);
        Assert.Equal("P3", bed.WaitForTurn().Name());
    }

    [Fact]
    public void A_side_show_accepted_before_the_master_vanished_is_decided_by_the_heir_without_a_second_charge()
    {
        using var bed = SideShowAsked(humans: 4);
        bed.Rig("P1", Card(Spade, 14), Card(Hearts, 14), Card(Clubs, 14));
        bed.Rig("P2", Card(Spade, 2), Card(Hearts, 5), Card(Clubs, 9));
        bed.Act(() => bed.Own("P1").RPC(RemoteCalls.AcceptSideShow));
        // One second is inside the three before the weaker hand is packed, so the old master goes
        // before deciding anything.
        bed.Step(1);
        bed.Master.Transport.Drop();
        bed.Step(0.1);
        Assert.Equal("P1", bed.Master.Name);
        // Read after the handover, when the side show's payments are already out; equal balances
        // at the end therefore prove that the heir charged nobody again.
        int p1 = bed.Seat("P1").playerData.Money, p2 = bed.Seat("P2").playerData.Money;

        // The cards are compared again and the turn moves on within the side show's own five seconds.
        Assert.True(bed.StepUntil(() => bed.TurnHolder?.Name() == "P3", 6));
        Assert.True(bed.Seat("P2").playerData.IsPacked);
        Assert.False(bed.Seat("P1").playerData.IsPacked);
        Assert.Equal((p1, p2), (bed.Seat("P1").playerData.Money, bed.Seat("P2").playerData.Money));
    }

    [Fact]
    public void At_Pot_Blind_a_blind_player_calls_the_show_with_two_left_and_his_cards_are_shown_to_all()
    {
        using var bed = TableBed.WithHumans(2, eTable.PotBlind);
        Assert.Equal("P1", bed.WaitForTurn().playerData.NamePlayer);
        Assert.True(bed.Controls["P1"].ShowOption);
        // A single See is enough here, unlike the other two-player tests, where the first call
        // just looks at the cards and the second asks for the show.
        bed.See("P1");
        Assert.All(bed.Copies("P1"), copy => Assert.True(copy.IsSeenCard));
        Assert.All(bed.Live, c => Assert.All(c.Engine!.FindByViewId(bed.Seat("P1").ViewId)!.playerData.currentCards, card => Assert.False(card.isClose)));
        bed.Step(4.1);
        Assert.Equal(0, bed.Engine.managerInfo.totalPot);
    }
}

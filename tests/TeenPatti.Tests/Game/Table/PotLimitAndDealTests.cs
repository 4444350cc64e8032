/*
 * Plays hands on a TableBed to check how a full pot ends in a showdown and how each table variant
 * deals its cards. Time moves only as the bed is stepped, so the timing tests place their checks
 * just before and just after the moment something is due. PlayToPotLimit and EndHandByPacks bring
 * a hand to its two kinds of end. EndHandByPacks and the Name extension also serve other test
 * classes of this namespace.
 */
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using static TeenPatti.Game.Rules.eCardSuit;
using static TeenPatti.Tests.Game.Table.TableBed;

namespace TeenPatti.Tests.Game.Table;

public class PotLimitAndDealTests
{
    /// <summary>Everybody sees and raises while he may, else chaals, until the pot reaches the limit.</summary>
    private static void PlayToPotLimit(TableBed bed)
    {
        foreach (var name in bed.Engine.players.Select(p => p.playerData.NamePlayer)) bed.Client(name);
        // The cap of 200 turns stops the loop if the pot never gets there, so reaching the limit
        // is for the caller to check.
        for (int i = 0; i < 200 && bed.Engine.managerInfo.totalPot < bed.Engine.tableInfo.potLimit; i++)
        {
            var turn = bed.WaitForTurn();
            string name = turn.playerData.NamePlayer;
            // The turn is read from the master's table, but whether cards are seen and a raise is
            // allowed is asked of the player's own copy.
            if (!bed.Own(name).playerData.IsSeenCard) bed.See(name);
            if (bed.Own(name).CanIncreaseBoot()) bed.Raise(name);
            else bed.Chaal(name);
        }
    }

    [Theory]
    [InlineData(eTable.Private)]
    [InlineData(eTable.Muflis)]
    public void The_pot_limit_shows_every_hand_a_second_apart_and_pays_the_highest_hand_even_at_Muflis(eTable variant)
    {
        // A million each keeps the players able to raise until the pot has passed 100,000.
        using var bed = TableBed.WithHumans(3, variant, money: 1_000_000);
        bed.WaitForTurn();
        // Hands are rigged only once a turn runs, because the deal would otherwise still be
        // handing out cards. P1 gets three nines, P2 a pair of fours and P0 nothing, so a Muflis
        // table that paid the lowest hand would pay P0 and fail the test.
        bed.Rig("P0", Card(Hearts, 2), Card(Spade, 5), Card(Clubs, 9));
        bed.Rig("P1", Card(Hearts, 9), Card(Spade, 9), Card(Clubs, 9));
        bed.Rig("P2", Card(Hearts, 4), Card(Spade, 4), Card(Clubs, 9));
        PlayToPotLimit(bed);
        int pot = bed.Engine.managerInfo.totalPot;
        Assert.True(pot >= 100_000);
        // Read after the last stake and before the payout, so the winner must end with exactly
        // this sum plus the pot.
        int p1 = bed.Seat("P1").playerData.Money;

        bed.Deliver();
        // In list order, one hand face up for everybody each second (P0's own is counted out); nobody is packed.
        Assert.Equal(0, FaceUpHands(bed));
        // P0's hand comes first and is not counted, so the count goes from 0 to 1 with P1's hand
        // and to 2 with P2's.
        bed.Step(1);
        Assert.Equal(1, FaceUpHands(bed));
        bed.Step(1);
        Assert.Equal(2, FaceUpHands(bed));
        // The walk waits a second after each hand, then one more.
        bed.Step(1.9);
        // By now 1 + 1 + 1.9 = 3.9 seconds have passed, just short of the 4 that three hands and
        // the last wait take. The next 0.2 crosses that mark.
        Assert.Equal(p1, bed.Seat("P1").playerData.Money);
        bed.Step(0.2);
        Assert.All(bed.Copies("P1"), copy => Assert.Equal(p1 + pot, copy.Money));
        Assert.All(bed.Engine.players, p => Assert.False(p.playerData.IsPacked));
    }

    [Fact]
    public void A_showdown_cut_short_by_the_masters_client_vanishing_is_held_again_by_the_next_master()
    {
        using var bed = TableBed.WithHumans(3, money: 1_000_000);
        bed.WaitForTurn();
        bed.Rig("P0", Card(Hearts, 2), Card(Spade, 5), Card(Clubs, 9));
        bed.Rig("P1", Card(Hearts, 4), Card(Spade, 4), Card(Clubs, 9));
        bed.Rig("P2", Card(Hearts, 9), Card(Spade, 9), Card(Clubs, 9));
        PlayToPotLimit(bed);
        int pot = bed.Engine.managerInfo.totalPot;
        // One and a half seconds falls inside the four-second showdown, so the pot is still unpaid
        // when the master's link drops.
        bed.Step(1.5);
        bed.Master.Transport.Drop();
        bed.Step(1);
        Assert.Equal("P1", bed.Master.Name);
        // Taken after the handover: had the old master already paid P2, the sum expected below
        // would be too high by the pot.
        int p2 = bed.Seat("P2").playerData.Money;

        bed.Step(4);

        Assert.Equal(p2 + pot, bed.Seat("P2").playerData.Money);
        Assert.Equal(0, bed.Engine.managerInfo.totalPot);
    }

    /// <summary>
    /// Counts on P0's client, so it proves that the cards were opened to another player and not
    /// only on their owner's screen. A hand counts only when its cards are all open.
    /// </summary>
    private static int FaceUpHands(TableBed bed) =>
        bed.Client("P0").Engine!.players.Count(p => p.playerData.currentCards.All(c => !c.isClose) && p.playerData.IsSeenCard && p.Name() != "P0");

    [Fact]
    public void At_a_No_Limit_table_the_pot_never_ends_the_hand()
    {
        // The purse is large because the stakes grow through thirty raises with no limit to stop
        // them.
        using var bed = TableBed.WithHumans(2, eTable.NoLimit, money: 100_000_000);
        for (int i = 0; i < 30; i++)
        {
            var name = bed.WaitForTurn().playerData.NamePlayer;
            if (!bed.Own(name).playerData.IsSeenCard) bed.See(name);
            bed.Raise(name);
        }
        // The pot has passed the 100,000 at which the limited tables above hold their showdown,
        // yet another turn must still come.
        Assert.True(bed.Engine.managerInfo.totalPot > 100_000);
        Assert.NotNull(bed.WaitForTurn());
    }

    [Fact]
    public void At_a_Joker_table_every_third_card_is_a_joker_made_from_the_drawn_card()
    {
        using var bed = TableBed.WithHumans(5, eTable.Joker);
        for (int hand = 0; hand < 3; hand++)
        {
            bed.WaitForTurn();
            // The check runs over each client's copies, not just the master's, so the joker and
            // the card it was made from must both have been sent.
            foreach (var client in bed.Live)
            foreach (var p in client.Engine!.players)
            {
                var cards = p.playerData.currentCards;
                Assert.Equal(Joker, cards[2].suitCard);
                // A joker has rank 15, outside the 1 to 13 of ordinary cards. The drawn card lives
                // on in the original suit and rank.
                Assert.Equal(15, cards[2].rankCard);
                Assert.NotEqual(Joker, cards[2].originalSuitCard);
                Assert.InRange(cards[2].originalRankCard, 1, 13);
                Assert.DoesNotContain(cards[..2], c => c.suitCard == Joker);
            }
            EndHandByPacks(bed);
        }
    }

    [Fact]
    public void At_an_Ak47_table_nobody_holds_a_wild_card_but_a_joker_third()
    {
        // The fixed seed makes the deals repeatable, which the joker count at the end relies on.
        using var bed = TableBed.WithHumans(5, eTable.Ak47, seed: 11);
        int jokers = 0;
        for (int hand = 0; hand < 6; hand++)
        {
            bed.WaitForTurn();
            foreach (var p in bed.Engine.players)
            {
                var cards = p.playerData.currentCards;
                // A wild rank may appear only as the third card, and there it must have become a
                // joker that keeps the wild rank as its original one.
                Assert.All(cards[..2], c => Assert.False(WildCards.IsAk47WildRank(c.rankCard) || c.suitCard == Joker));
                if (cards[2].suitCard == Joker)
                {
                    jokers++;
                    Assert.True(WildCards.IsAk47WildRank(cards[2].originalRankCard));
                }
                else Assert.False(WildCards.IsAk47WildRank(cards[2].rankCard));
            }
            EndHandByPacks(bed);
        }
        // Six hands of five players give 30 third cards. If none were a joker, the joker branch
        // above would have passed without checking anything.
        Assert.True(jokers > 0);
    }

    [Fact]
    public void Cards_are_dealt_one_call_each_a_fifth_of_a_second_apart_after_the_boot()
    {
        using var bed = TableBed.WithHumans(3);
        Assert.True(bed.StepUntil(() => bed.Engine.managerInfo.isGivingCards, 5));
        // Three boots of 100 make the 300, and they are in the pot before any card is out.
        bed.Step(1.05);
        Assert.Equal(300, bed.Engine.managerInfo.totalPot);
        Assert.All(bed.Engine.players, p => Assert.Equal(0, Dealt(p)));
        bed.Step(1.0);
        // No card is out after 2.05 seconds and one is after 2.25. Eight more at 0.2 seconds each
        // complete the nine cards of three players, and a turn is running by then.
        Assert.Equal(0, bed.Engine.players.Sum(Dealt));
        bed.Step(0.2);
        Assert.Equal(1, bed.Engine.players.Sum(Dealt));
        bed.Step(0.2 * 8);
        Assert.Equal(9, bed.Engine.players.Sum(Dealt));
        Assert.NotNull(bed.TurnHolder);
        // Every client holds the same cards for every player.
        foreach (var p in bed.Engine.players)
            Assert.All(bed.Live, c => Assert.Equal(
                p.playerData.currentCards.Select(x => (x.suitCard, x.rankCard)),
                c.Engine!.FindByViewId(p.ViewId)!.playerData.currentCards.Select(x => (x.suitCard, x.rankCard))));
    }

    /// <summary>
    /// A rank of 0 marks a place that has no card yet.
    /// </summary>
    private static int Dealt(PlayerManagerPun p) => p.playerData.currentCards.Count(c => c.rankCard != 0);

    /// <summary>
    /// Packs whoever has the turn until one player is left, then waits into the next deal, so a
    /// caller can go straight on to WaitForTurn. With one player left at the start it only waits.
    /// </summary>
    internal static void EndHandByPacks(TableBed bed)
    {
        while (bed.Engine.players.Count(p => p.playerData.IsStillInHand) > 1)
        {
            bed.Pack(bed.WaitForTurn().playerData.NamePlayer);
            bed.Step(2.1);
        }
        // Five and a half seconds outlasts the five-second pause before a new deal.
        bed.Step(5.5);
    }
}

internal static class PlayerNames
{
    public static string Name(this PlayerManagerPun p) => p.playerData.NamePlayer;
}

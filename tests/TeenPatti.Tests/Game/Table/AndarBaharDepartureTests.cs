/*
 * Removes clients at chosen moments of a round and checks that the table goes on with those who
 * remain. When an ordinary participant leaves, the bets of the others stand and the round is paid
 * by its result. When the master leaves, an unpaid round is cancelled and its bets returned, while
 * a paid one is left as it is. Each test then waits for the next round, to show that nothing of
 * the departed player lingers.
 */
using TeenPatti.Game.Table;

namespace TeenPatti.Tests.Game.Table;

/// <summary>Participants and the master client leaving in the middle of an Andar Bahar round.</summary>
public class AndarBaharDepartureTests
{
    public enum Leave { HomeControl, ConnectionLost }

    /// <summary>
    /// Leaving by the home control is a call the client sends itself; a lost connection drops its
    /// transport without any message. The half second afterwards gives the table time to react.
    /// </summary>
    private static void Depart(AndarBaharBed t, string name, Leave how)
    {
        if (how == Leave.HomeControl) t.Bed.Act(() => t.Bed.Own(name).RPC(RemoteCalls.Disconnect));
        else t.Bed.Client(name).Transport.Drop();
        t.Bed.Step(0.5);
    }

    [Theory]
    [InlineData(Leave.HomeControl, 1)]
    [InlineData(Leave.ConnectionLost, 1)]
    [InlineData(Leave.HomeControl, 2)]
    [InlineData(Leave.ConnectionLost, 2)]
    public void A_betting_step_does_not_wait_for_a_participant_who_left_and_the_round_plays_on(Leave how, int step)
    {
        using var t = new AndarBaharBed();
        foreach (var n in new[] { "P0", "P1", "P2" }) t.Join(n);
        t.WaitForStep(1);
        t.Bet("P0", 1, 100);
        if (step == 2)
        {
            t.Bet("P1", 1, 100);
            t.Bet("P2", -1, 300);
            t.WaitForStep(2);
            t.Skip("P0");
        }
        // P1's bet leaves P2 as the only one still awaited in either case, so his departure alone
        // must be what closes the step.
        t.Bet("P1", -1, 200);
        int stepBefore = t.Info.CurrentGameStep;
        Assert.Equal(step, stepBefore);

        Depart(t, "P2", how);

        Assert.True(t.Bed.Client("P2").HasLeft);
        Assert.DoesNotContain(t.Engine.players, p => p.playerData.NamePlayer == "P2");
        // The step closed without him: the second deal (after step 1) or the matching phase (after step 2).
        Assert.True(t.Info.CurrentGameStep > stepBefore);
        if (step == 1)
        {
            t.Skip("P0");
            t.Skip("P1");
        }
        int result = t.WaitForResult();
        int p1Bet = step == 2 ? 100 : 0;
        // A result above 0 means Andar won. In the step 1 case P1 has only 200 on Bahar and ends
        // with 9,800 or 10,200. In the step 2 case he also has 100 on Andar, which brings this to
        // 9,900 or 10,100.
        int expected = 10_000 + (result > 0 ? p1Bet - 200 : 200 - p1Bet);
        Assert.All(t.Copies("P1"), r => Assert.Equal(expected, r.Money));
        // The next round deals in only those still here, and never a Teen Patti hand.
        t.WaitForStep(1);
        Assert.Equal(["P0", "P1"], t.Engine.players.Select(p => p.playerData.NamePlayer));
        Assert.Equal(2, t.Engine.Seats.Count(s => s.IsFull));
        Assert.All(t.Bed.Live, c => Assert.Equal(0, t.Controls[c.Name].TeenPattiTurns));
        // Rank 0 is a card with no face, so no hand was dealt to anybody.
        Assert.All(t.Engine.players, p => Assert.All(p.playerData.currentCards, c => Assert.Equal(0, c.rankCard)));
    }

    [Fact]
    public void When_everybody_else_leaves_the_last_participant_plays_on_alone()
    {
        using var t = new AndarBaharBed();
        t.Join("P0");
        t.Join("P1");
        t.WaitForStep(1);
        Depart(t, "P1", Leave.HomeControl);
        t.Bet("P0", -1, 100);
        // P1 left without betting, so P0's single bet is enough to close the step.
        Assert.Equal(2, t.Info.CurrentGameStep);
        t.Skip("P0");
        t.WaitForResult();
        t.WaitForStep(1);
        Assert.Single(t.Engine.players);
    }

    public enum Phase { FirstStepBets, SecondStepPartly, MatchingDeal, AfterPayout }

    [Theory]
    [InlineData(Phase.FirstStepBets, Leave.ConnectionLost)]
    [InlineData(Phase.FirstStepBets, Leave.HomeControl)]
    [InlineData(Phase.SecondStepPartly, Leave.ConnectionLost)]
    [InlineData(Phase.MatchingDeal, Leave.ConnectionLost)]
    [InlineData(Phase.MatchingDeal, Leave.HomeControl)]
    [InlineData(Phase.AfterPayout, Leave.ConnectionLost)]
    public void A_round_cut_short_by_a_master_change_gives_every_bet_back_and_the_new_master_starts_afresh(Phase phase, Leave how)
    {
        using var t = new AndarBaharBed();
        foreach (var n in new[] { "P0", "P1", "P2" }) t.Join(n);
        t.WaitForStep(1);
        t.Bet("P0", 1, 100);
        t.Bet("P1", 1, 300);
        t.Bet("P2", -1, 500);
        t.WaitForStep(2);
        t.Bet("P1", -1, 200);
        // For SecondStepPartly P0 and P2 are still awaited when the master leaves. The other
        // phases finish the step first, which takes the round to step 3.
        if (phase != Phase.SecondStepPartly)
        {
            t.Skip("P0");
            t.Bet("P2", -1, 100);
            Assert.Equal(3, t.Info.CurrentGameStep);
        }
        int paidResult = 0;
        if (phase == Phase.AfterPayout) paidResult = t.WaitForResult();
        else if (phase == Phase.MatchingDeal) t.Bed.Step(1.5);
        // Read before the master leaves, because after a payout this is the money that must stay;
        // the other phases expect the starting 10,000 instead.
        var afterRound = new Dictionary<string, int> { ["P1"] = t.Bed.Seat("P1").playerData.Money, ["P2"] = t.Bed.Seat("P2").playerData.Money };

        var old = t.Bed.Master;
        Assert.Equal("P0", old.Name);
        Depart(t, "P0", how);

        Assert.True(old.HasLeft);
        Assert.Equal("P1", t.Bed.Master.Name);
        foreach (var n in new[] { "P1", "P2" })
        {
            // P1 has staked 300 and 200 by now, so an unpaid round must bring him from 9,500 back
            // to 10,000. Keeping the payout and returning the bets as well would pay him twice.
            int expected = phase == Phase.AfterPayout ? afterRound[n] : 10_000;
            Assert.All(t.Copies(n), r => Assert.Equal(expected, r.Money));
            // The saved profile must agree with the table, or the player would carry a wrong sum
            // away from it.
            Assert.Equal(expected, t.Bed.Client(n).Profile.GetCurrentMoney());
        }
        Assert.Equal(0, t.Controls["P1"].TeenPattiTurns);

        // A fresh round under the new master, played to its payout.
        int rounds = 0;
        // Subscribed after the change of master, so the count covers only rounds begun from here
        // on; exactly one may start before betting opens.
        t.Engine.AndarBaharRoundStarted += () => rounds++;
        t.WaitForStep(1);
        Assert.Equal(1, rounds);
        Assert.Equal(["P1", "P2"], t.Engine.players.Select(p => p.playerData.NamePlayer));
        Assert.All(t.Copies("P2"), r => Assert.Equal((0, 0), (r.AndarBet, r.BaharBet)));
        int before = t.Bed.Seat("P2").playerData.Money;
        t.Bet("P1", 1, 100);
        t.Bet("P2", 1, 100);
        t.Skip("P1");
        t.Skip("P2");
        int result = t.WaitForResult();
        // P2 has a single bet of 100 on Andar in this round, so any other difference would mean
        // that a stake from the cancelled round was still counted.
        Assert.All(t.Copies("P2"), r => Assert.Equal(before + (result > 0 ? 100 : -100), r.Money));
    }
}

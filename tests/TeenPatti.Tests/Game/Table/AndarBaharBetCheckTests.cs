/*
 * Sends bets from a participant's client and compares every client's copy of that player with what
 * the table should have booked. Most bets go through the bed's Bet, which sends what the buttons
 * send; the raw calls try values or senders the buttons would not produce. A second player who has
 * not bet keeps the step open, so the result can be read before the table moves on.
 */
using TeenPatti.Game.Table;

namespace TeenPatti.Tests.Game.Table;

/// <summary>Bets the master client turns down or books otherwise than sent.</summary>
public class AndarBaharBetCheckTests
{
    [Fact]
    public void A_bet_above_the_money_is_booked_as_a_skip_and_only_that_player_is_told_why()
    {
        using var t = new AndarBaharBed();
        t.Join("P0");
        t.Join("P1", 500);
        t.WaitForStep(1);
        t.Bet("P1", 1, 600);

        Assert.All(t.Copies("P1"), r => Assert.Equal((500, 0, 0, true), (r.Money, r.AndarBet, r.BaharBet, r.IsFinished)));
        Assert.Equal([PlayerManagerPun.NotEnoughCoinsMessage], t.Controls["P1"].InfoTexts);
        Assert.Empty(t.Controls["P0"].InfoTexts);
        // The step still closes; all the money is a bet the table takes.
        t.Bet("P0", 1, 100);
        // The refused bet counted as P1's turn, so P0's bet is the last one awaited and opens step
        // 2.
        Assert.Equal(2, t.Info.CurrentGameStep);
        t.Bet("P1", -1, 500);
        Assert.All(t.Copies("P1"), r => Assert.Equal((0, 500), (r.Money, r.BaharBet)));
    }

    /// <summary>
    /// Each case gives the moves, then P1's expected money and Andar bet, starting from 10,000.
    /// Side 1 is Andar and -1 is Bahar, so the 200 on Bahar leaves 9,800 and an Andar bet of 0. The
    /// inflated totals must be ignored: only the 100 sent as the amount is booked.
    /// </summary>
    private static readonly Dictionary<string, (Action<AndarBaharBed> Act, int Money, int AndarBet)> Cases = new()
    {
        ["a second bet in the same step"] = (t => { t.Bet("P1", 1, 100); t.Bet("P1", 1, 100); }, 9_900, 100),
        ["a time-out after the bet"] = (t => { t.Bet("P1", -1, 200); t.Bed.Act(() => t.Bed.Seat("P1").RPC(RemoteCalls.FinishedTurn, 0, 0, 0, 0)); }, 9_800, 0),
        ["a negative amount"] = (t => t.Bet("P1", 1, -5_000), 10_000, 0),
        ["a bet of nothing on a side"] = (t => t.Bet("P1", -1, 0), 10_000, 0),
        ["side totals inflated by the sender"] = (t => t.Bed.Act(() => t.Bed.Own("P1").RPC(RemoteCalls.FinishedTurn, 1, 100, 1_000_000, 0)), 9_900, 100),
        ["a pack, which Andar Bahar ignores"] = (t => { t.Bed.Act(() => t.Bed.Own("P1").RPC(RemoteCalls.PackPlayer)); t.Bet("P1", 1, 100); }, 9_900, 100),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_table_books_one_honest_bet_per_step(string why)
    {
        var (act, money, andarBet) = Cases[why];
        using var t = new AndarBaharBed();
        t.Join("P0");
        t.Join("P1");
        t.WaitForStep(1);
        act(t);
        Assert.All(t.Copies("P1"), r => Assert.True((money, andarBet, true, false) == (r.Money, r.AndarBet, r.IsFinished, r.IsPacked), why));
        // P0 has not bet, so nothing P1 sends may close the step.
        Assert.Equal(1, t.Info.CurrentGameStep);
    }

    [Fact]
    public void A_bet_outside_a_betting_step_is_dropped()
    {
        using var t = new AndarBaharBed();
        t.Join("P0");
        // The round starts about three seconds in and its first betting step opens about two
        // seconds later, so 3.5 falls between them.
        t.Bed.Step(3.5);
        // Dealt in, the joker card not out yet.
        Assert.Equal((true, 0), (t.Info.isStartedGame, t.Info.CurrentGameStep));
        t.Bet("P0", 1, 100);
        t.WaitForStep(1);
        t.Bet("P0", 1, 100);
        t.Skip("P0");
        t.Bed.Step(0.5);
        // A lone participant closes each step at once: the bet ends step 1 and the skip ends step
        // 2. Of the three bets sent, only the one made during step 1 is in the totals below.
        Assert.Equal(3, t.Info.CurrentGameStep);
        t.Bet("P0", -1, 100);
        Assert.All(t.Copies("P0"), r => Assert.Equal((9_900, 100, 0), (r.Money, r.AndarBet, r.BaharBet)));
    }
}

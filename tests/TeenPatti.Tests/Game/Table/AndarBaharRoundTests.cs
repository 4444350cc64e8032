/*
 * Plays whole Andar Bahar rounds on a simulated table and checks their timing, betting, dealing
 * and payout. A test joins players to an AndarBaharBed, may rig the deck, then alternates waiting
 * for a betting step with a bet or skip from the participants until WaitForResult returns the
 * winning side: 1 for Andar, -1 for Bahar. A rigged script has to be queued before the cards are
 * drawn, because DeckScript hands them out in queue order. Outcomes are read from the table state,
 * the clients' copies of a player record and the timed log of what the controls showed.
 */
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using static TeenPatti.Game.Rules.eCardSuit;

namespace TeenPatti.Tests.Game.Table;

public class AndarBaharRoundTests
{
    /// <summary>
    /// Seconds of slack either way, small against the gaps of a second or more between the timed
    /// events.
    /// </summary>
    private const double Tolerance = 0.05;

    private static void Near(double expected, TimeSpan actual) => Assert.InRange(actual.TotalSeconds, expected - Tolerance, expected + Tolerance);

    [Fact]
    public void A_table_with_one_participant_plays_round_after_round_on_the_round_clock()
    {
        using var t = new AndarBaharBed();
        t.Join("P0", 10_000);
        var starts = new List<TimeSpan>();
        var ends = new List<TimeSpan>();
        t.Engine.AndarBaharRoundStarted += () => starts.Add(t.Now);
        t.Engine.AndarBaharRoundEnded += _ => ends.Add(t.Now);
        var controls = t.Controls["P0"];
        // Carried from round to round, so a wrong payout in one round also shows in those after
        // it.
        int money = 10_000;

        for (int round = 0; round < 4; round++)
        {
            t.WaitForStep(1);
            var start = starts[round];
            // The first round starts 3 seconds after the join, a later one 5 seconds after the
            // previous round ended.
            if (round == 0) Near(3, start);
            else Near(ends[round - 1].TotalSeconds + 5, start);
            // The log keeps earlier rounds and also holds empty cards, which clear a pile, so only
            // a real joker card from this start onwards counts.
            Near(start.TotalSeconds + 1, controls.PileCards.Last(p => p.Pile == "joker" && p.Card.Length > 0 && p.At >= start).At);
            Assert.Equal(1, controls.BettingSteps[^1].Step);
            Near(start.TotalSeconds + 2, controls.BettingSteps[^1].At);

            t.Bet("P0", 1, 100);
            // The second deal and step follow the last bet at once.
            Assert.Equal(2, t.Info.CurrentGameStep);
            Assert.Equal(2, controls.BettingSteps[^1].Step);
            var secondBet = t.Now;
            // Even rounds bet on both sides and odd ones on Andar alone; with unequal amounts the
            // net is never zero, so it is clearly a win or a loss.
            if (round % 2 == 0) t.Bet("P0", -1, 200);
            else t.Skip("P0");
            int result = t.WaitForResult();

            // Matching cards: Andar first, one a second, from a second after the last bet.
            var dealt = controls.PileCards.Where(p => p.Pile != "joker" && p.At > secondBet).ToList();
            // The strict time filter leaves out the pair dealt at the moment of the first bet;
            // index 0 is therefore the first matching card, which goes to Andar.
            for (int i = 0; i < dealt.Count; i++)
            {
                Assert.Equal(i % 2 == 0 ? "andar" : "bahar", dealt[i].Pile);
                Near(secondBet.TotalSeconds + 1 + i, dealt[i].At);
            }
            Near(dealt[^1].At.TotalSeconds, ends[round]);

            int bahar = round % 2 == 0 ? 200 : 0;
            // The winning side gets back twice its bet. With 100 on Andar and 200 on Bahar, an
            // Andar win nets 200 - 300 = -100 and a Bahar win 400 - 300 = 100.
            money += result > 0 ? 100 - bahar : bahar - 100;
            Assert.All(t.Copies("P0"), r => Assert.Equal(money, r.Money));
            Assert.Equal(money, t.Bed.Client("P0").Profile.GetCurrentMoney());
            Assert.Equal(AndarBaharText(result > 0 ? 100 - bahar : bahar - 100), controls.InfoTexts[^1]);
        }
        Assert.Equal(0, controls.TeenPattiTurns);
    }

    /// <summary>
    /// A net of zero reads as a loss, and a negative net keeps its minus sign: "Lose: 0", "Lose:
    /// -100".
    /// </summary>
    private static string AndarBaharText(int net) => (net > 0 ? "Win: " : "Lose: ") + net;

    /// <summary>Joker 7 of spades; the first pair are no match; then the winning side's card comes first.</summary>
    private static void RigWinner(DeckScript deck, int winner)
    {
        // Matching cards go to Andar first, so Andar wins on the very next 7, while a Bahar win
        // needs a 4 to use up Andar's turn before the 7.
        deck.Then((Spade, 7), (Clubs, 2), (Clubs, 3));
        if (winner > 0) deck.Then((Hearts, 7));
        else deck.Then((Clubs, 4), (Hearts, 7));
    }

    /// <summary>
    /// Side 1 is Andar, -1 Bahar and 0 no bet. In the first row 100 on Andar and 200 on Bahar with
    /// Bahar winning pays 2 * 200 = 400 against 300 staked, a net win of 100; in the fifth both
    /// bets land on Andar, so 300 pays 600.
    /// </summary>
    [Theory]
    [InlineData(1, 100, -1, 200, -1, 100, 200, 400, "Win: 100")]
    [InlineData(1, 100, -1, 200, 1, 100, 200, 200, "Lose: -100")]
    [InlineData(1, 300, -1, 100, 1, 300, 100, 600, "Win: 200")]
    [InlineData(1, 300, -1, 100, -1, 300, 100, 200, "Lose: -200")]
    [InlineData(1, 100, 1, 200, 1, 300, 0, 600, "Win: 300")]
    [InlineData(-1, 500, 0, 0, 1, 0, 500, 0, "Lose: -500")]
    public void Bets_of_both_steps_add_up_per_side_and_the_winning_side_is_paid_twice(
        int side1, int amount1, int side2, int amount2, int winner, int andarBet, int baharBet, int paid, string message)
    {
        using var t = new AndarBaharBed();
        t.Join("P0");
        t.Join("P1");
        var deck = t.Rig();
        RigWinner(deck, winner);

        t.WaitForStep(1);
        t.Skip("P0");
        t.Bet("P1", side1, amount1);
        t.WaitForStep(2);
        t.Skip("P0");
        t.Bet("P1", side2, amount2);
        // Stakes leave the balance when they are bet, before any result is known.
        Assert.All(t.Copies("P1"), r => Assert.Equal((andarBet, baharBet, 10_000 - andarBet - baharBet), (r.AndarBet, r.BaharBet, r.Money)));

        Assert.Equal(winner, t.WaitForResult());
        Assert.All(t.Copies("P1"), r => Assert.Equal(10_000 - andarBet - baharBet + paid, r.Money));
        Assert.Equal(10_000 - andarBet - baharBet + paid, t.Bed.Client("P1").Profile.GetCurrentMoney());
        Assert.Equal([message], t.Controls["P1"].InfoTexts);
        // P0 skipped both steps and still gets a message, with a net of zero.
        Assert.Equal(["Lose: 0"], t.Controls["P0"].InfoTexts);
        // The bets stay on the record until the next round deals everybody in.
        Assert.All(t.Copies("P1"), r => Assert.Equal((andarBet, baharBet), (r.AndarBet, r.BaharBet)));
        // Just past the 5-second pause, so the next round's deal has reset the records.
        t.Bed.Step(5.1);
        Assert.All(t.Copies("P1"), r => Assert.Equal((0, 0, false), (r.AndarBet, r.BaharBet, r.IsFinished)));
    }

    /// <summary>
    /// Cards run joker, first Andar, first Bahar, then matching cards alternating from Andar. Both
    /// counts include the first pair: in the first deal Andar holds the hearts 7 and clubs 3, Bahar
    /// the clubs 2 and the deciding diamonds 7, hence -1, 2, 2.
    /// </summary>
    public static TheoryData<string, (eCardSuit, int)[], int, int, int> Deals => new()
    {
        // A first-pair card of the joker's rank does not end the round.
        { "first Andar card matches", [(Spade, 7), (Hearts, 7), (Clubs, 2), (Clubs, 3), (Diamonds, 7)], -1, 2, 2 },
        { "first Bahar card matches", [(Spade, 7), (Clubs, 2), (Hearts, 7), (Diamonds, 7)], 1, 2, 1 },
        { "both first cards match, the last one decides", [(Spade, 7), (Hearts, 7), (Diamonds, 7), (Clubs, 2), (Clubs, 3), (Clubs, 7)], 1, 3, 2 },
        // The first matching-phase card is Andar's: no Bahar card is dealt in the phase.
        { "first matching card wins for Andar", [(Spade, 1), (Clubs, 2), (Clubs, 3), (Hearts, 1)], 1, 2, 1 },
        { "suits do not matter", [(Spade, 13), (Clubs, 2), (Clubs, 3), (Clubs, 4), (Spade, 5), (Clubs, 13)], 1, 3, 2 },
    };

    [Theory]
    [MemberData(nameof(Deals))]
    public void The_matching_deal_ends_on_the_first_later_card_of_the_jokers_rank(
        string why, (eCardSuit, int)[] cards, int winner, int andarCards, int baharCards)
    {
        using var t = new AndarBaharBed();
        t.Join("P0");
        t.Rig().Then(cards);
        t.WaitForStep(1);
        t.Bet("P0", 1, 100);
        Assert.Equal(2, t.Info.CurrentGameStep);
        // Equal bets on both sides cancel out: 200 staked and 200 paid whichever side wins, so the
        // final balance is 10,000 for every deal.
        t.Bet("P0", -1, 100);

        Assert.True(winner == t.WaitForResult(), why);
        Assert.Equal((andarCards, baharCards), (t.Info.AndarCards!.Count, t.Info.BaharCards!.Count));
        Assert.Equal(cards[0].Item2, t.Info.JokerCard.rankCard);
        var last = winner > 0 ? t.Info.AndarCards[^1] : t.Info.BaharCards[^1];
        Assert.Equal(t.Info.JokerCard.rankCard, last.rankCard);
        Assert.All(t.Copies("P0"), r => Assert.Equal(10_000, r.Money));
    }

    [Fact]
    public void A_deal_through_the_whole_deck_keeps_every_client_at_the_table_and_the_next_round_comes()
    {
        using var t = new AndarBaharBed();
        t.Join("P0");
        t.Join("P1");
        var deck = t.Rig();
        deck.Then((Spade, 7), (Hearts, 7), (Diamonds, 7));
        // The 48 cards of other ranks go between the first three sevens and the last one, 52 in
        // all. After the joker and the first pair 49 matching cards remain, and the 49th, being
        // odd, falls to Andar.
        foreach (var suit in new[] { Clubs, Diamonds, Hearts, Spade })
            for (int rank = 1; rank <= 13; rank++)
                if (rank != 7) deck.Then((suit, rank));
        deck.Then((Clubs, 7));
        t.WaitForStep(1);
        foreach (var n in new[] { "P0", "P1" }) t.Bet(n, -1, 100);
        foreach (var n in new[] { "P0", "P1" }) t.Skip(n);

        // At one card a second the matching phase alone lasts about 49 seconds, so the wait gets a
        // limit of 120.
        Assert.Equal(1, t.WaitForResult(120));
        // An empty script shows that the cards came from the queue to the end and the deal did not
        // stop early.
        Assert.Equal(0, deck.Pending);
        Assert.Equal(52 - 1, t.Info.AndarCards!.Count + t.Info.BaharCards!.Count);
        t.WaitForStep(1);
        Assert.All(t.Bed.Table.Clients, c => Assert.False(c.HasLeft));
        Assert.All(t.Copies("P1"), r => Assert.Equal(9_900, r.Money));
    }

    [Fact]
    public void Every_client_shows_the_joker_and_the_latest_pile_cards_and_a_new_round_clears_them()
    {
        using var t = new AndarBaharBed();
        t.Join("P0");
        t.Join("P1");
        t.Rig().Then((Spade, 7), (Clubs, 2), (Clubs, 3), (Hearts, 7));
        t.WaitForStep(1);
        foreach (var n in new[] { "P0", "P1" }) t.Bet(n, 1, 100);
        foreach (var n in new[] { "P0", "P1" }) t.Skip(n);
        t.WaitForResult();
        // Cards are logged as JSON; the empty entries that clear a pile are dropped before
        // parsing.
        foreach (var c in t.Controls.Values)
        {
            var cards = c.PileCards.Where(p => p.Card.Length > 0).Select(p => (p.Pile, Card: TeenPatti.Game.Json.WireJson.Deserialize<CardData>(p.Card)))
                .Select(p => (p.Pile, p.Card.suitCard, p.Card.rankCard, p.Card.isClose)).ToList();
            Assert.Equal((("joker", Spade, 7, false)), cards.First());
            Assert.Contains(("andar", Clubs, 2, false), cards);
            Assert.Contains(("bahar", Clubs, 3, false), cards);
            Assert.Equal(("andar", Hearts, 7, false), cards.Last(p => p.Item1 != "joker"));
        }
        // Only 0.1 second into the new round: the piles are cleared, but its joker is due a second
        // after the start, so the last three log entries are the clears. Sorting them makes the
        // clearing order irrelevant.
        t.Bed.Step(5.1);
        foreach (var c in t.Controls.Values)
            Assert.Equal(["andar", "bahar", "joker"], c.PileCards.TakeLast(3).Where(p => p.Card.Length == 0).Select(p => p.Pile).Order());
    }

    [Fact]
    public void A_participant_who_sits_down_during_a_round_is_neither_waited_for_nor_paid_and_plays_the_next_round()
    {
        using var t = new AndarBaharBed();
        t.Join("P0");
        t.WaitForStep(1);
        // Joining after step 1 has opened makes P1 a newcomer to a round already running.
        t.Join("P1", 5_000);
        t.Bed.Deliver();
        Assert.All(t.Copies("P1"), r => Assert.Equal(ePlayerType.PlayerInRoom, r.playerType));
        // A bet from the newcomer is not booked.
        t.Bet("P1", 1, 100);
        t.Bet("P0", 1, 100);
        // Side 0 with amount 0 passes the step. The result then arrives without any further move
        // from P1.
        t.Bet("P0", 0, 0);
        t.WaitForResult();
        Assert.Empty(t.Controls["P1"].BettingSteps);
        Assert.Empty(t.Controls["P1"].InfoTexts);
        Assert.All(t.Copies("P1"), r => Assert.Equal((5_000, 0), (r.Money, r.AndarBet)));

        t.WaitForStep(1);
        Assert.All(t.Copies("P1"), r => Assert.Equal(ePlayerType.PlayerStartGame, r.playerType));
        // Single also proves that no step of the earlier round was shown to P1.
        Assert.Equal(1, t.Controls["P1"].BettingSteps.Single().Step);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void A_participant_with_the_boot_or_less_keeps_the_table_idle(int money, bool plays)
    {
        using var t = new AndarBaharBed();
        t.Join("P0", money);
        // Ten seconds cover the 3 to the start and the 2 more to the first betting step. The boot
        // is 100, so holding exactly 100 is not enough.
        t.Bed.Step(10);
        Assert.Equal(plays, t.Info.isStartedGame);
        Assert.Equal(plays, t.Controls["P0"].BettingSteps.Count == 1);
        // Dealt in all the same.
        Assert.All(t.Copies("P0"), r => Assert.Equal(ePlayerType.PlayerStartGame, r.playerType));
        if (plays) return;

        // Nothing happens until somebody else sits down; then the start is tried again, and blocked again.
        int started = 0;
        t.Engine.AndarBaharRoundStarted += () => started++;
        t.Bed.Step(30);
        t.Join("P1");
        // A new arrival triggers another attempt 3 seconds later, which P0's 100 blocks again
        // although P1 has enough.
        t.Bed.Step(3.1);
        Assert.All(t.Copies("P1"), r => Assert.Equal(ePlayerType.PlayerStartGame, r.playerType));
        t.Bed.Step(10);
        Assert.Equal(0, started);
        Assert.False(t.Info.isStartedGame);
        Assert.Empty(t.Controls["P1"].BettingSteps);
    }

    [Fact]
    public void When_the_one_who_kept_the_table_idle_leaves_the_others_play_again()
    {
        using var t = new AndarBaharBed();
        t.Join("P0");
        t.WaitForStep(1);
        // P1 holds exactly the boot: he stays out of the running round but counts at the next
        // start and blocks it.
        t.Join("P1", 100);
        t.Bet("P0", 1, 100);
        t.Skip("P0");
        t.WaitForResult();
        t.Bed.Step(5.1);
        Assert.False(t.Info.isStartedGame);

        t.Bed.Act(() => t.Bed.Own("P1").RPC(RemoteCalls.Disconnect));
        // Leaving triggers a new start after 3 seconds, and the first betting step opens 2 seconds
        // into the round.
        t.WaitForStep(1, maxSeconds: 3.1 + 2);
        Assert.Equal("P0", t.Engine.players.Single().playerData.NamePlayer);
    }
}

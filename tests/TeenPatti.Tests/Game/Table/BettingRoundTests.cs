/*
 * Covers the betting of a hand: what a chaal or raise costs, who may start, how packs end a hand
 * and where raising stops. The tests play through a TableBed, waiting for a turn before acting on
 * that player's behalf, and compare the master engine with the clients' record copies. The boot is
 * 100 and is taken from each player dealt in, so expected balances begin at the joining money less
 * 100.
 */
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Table;

public class BettingRoundTests
{
    [Fact]
    public void The_worked_chaal_example_prices_blind_and_seen_bets_and_the_raise_on_every_client()
    {
        using var bed = TableBed.WithHumans(5);
        // The first hand's first turn goes to list position 1: A..E are P1, P2, P3, P4, P0.
        string[] order = ["P1", "P2", "P3", "P4", "P0"];
        // The stake is 100 until P4 raises it to 200. P1 blind pays 100, P2 seen after blind 200,
        // P3 blind after seen 50, P4 seen after blind 2 * 200 = 400, and P0 seen after seen 200.
        var expectedPaid = new Dictionary<string, int> { ["P1"] = 100, ["P2"] = 200, ["P3"] = 50, ["P4"] = 400, ["P0"] = 200 };

        foreach (var name in order)
        {
            var turn = bed.WaitForTurn();
            Assert.Equal(name, turn.playerData.NamePlayer);
            int before = bed.Seat(name).playerData.Money;
            switch (name)
            {
                case "P2":
                    bed.See(name);
                    bed.Chaal(name);
                    break;
                case "P4":
                    bed.See(name);
                    bed.Raise(name);
                    break;
                case "P0":
                    bed.See(name);
                    bed.Chaal(name);
                    break;
                default:
                    bed.Chaal(name);
                    break;
            }
            bed.Deliver();
            int paid = before - bed.Seat(name).playerData.Money;
            Assert.Equal(expectedPaid[name], paid);
            Assert.All(bed.Copies(name), copy => Assert.Equal(10_000 - 100 - paid, copy.Money));
            Assert.Equal(10_000 - 100 - paid, bed.Client(name).Profile.GetCurrentMoney());
        }
        Assert.Equal(200, bed.Engine.managerInfo.currentStake);
        // Five boots of 100 plus the payments 100 + 200 + 50 + 400 + 200.
        Assert.Equal(500 + 950, bed.Engine.managerInfo.totalPot);
    }

    /// <summary>
    /// With 100 and 101 only P1 exceeds the boot, so no hand starts and no money moves; with 101
    /// each, both pay and keep 1.
    /// </summary>
    [Theory]
    [InlineData(100, 101, false)]
    [InlineData(101, 101, true)]
    public void A_hand_starts_only_when_two_hold_more_than_the_boot_and_who_holds_no_more_sits_out(int first, int second, bool starts)
    {
        using var bed = new TableBed(eTable.Private);
        bed.Join("P0", first);
        bed.Join("P1", second);
        bed.Step(10);
        // Who holds no more than the boot is out of the hand; cards and boots only when the hand starts.
        Assert.Equal(starts ? ePlayerType.PlayerStartGame : ePlayerType.PlayerInRoom, bed.Seat("P0").playerData.playerType);
        Assert.Equal(ePlayerType.PlayerStartGame, bed.Seat("P1").playerData.playerType);
        Assert.All(bed.Engine.players, p => Assert.Equal(starts ? 3 : 0, p.playerData.currentCards.Count(c => c.rankCard != 0)));
        Assert.Equal(starts ? [1, 1] : [first, second], bed.Engine.players.Select(p => p.playerData.Money).ToArray());
    }

    [Fact]
    public void The_last_player_left_after_packs_wins_two_seconds_later_and_deals_again_five_seconds_after()
    {
        using var bed = TableBed.WithHumans(3);
        var first = bed.WaitForTurn().playerData.NamePlayer;
        bed.Pack(first);
        // Two players are still in after the first pack, so the hand goes on and the turn passes.
        bed.Step(2.1);
        var second = bed.WaitForTurn().playerData.NamePlayer;
        Assert.NotEqual(first, second);
        bed.Pack(second);
        var winner = bed.Engine.players.Single(p => !p.playerData.IsPacked).playerData.NamePlayer;

        // 1.9 seconds after the deciding pack the three boots are still in the pot; 0.2 later they
        // have been paid out.
        bed.Step(1.9);
        Assert.Equal(300, bed.Engine.managerInfo.totalPot);
        bed.Step(0.2);
        Assert.Equal(0, bed.Engine.managerInfo.totalPot);
        Assert.All(bed.Copies(winner), copy => Assert.Equal(10_000 - 100 + 300, copy.Money));

        // The packed flags last until the next deal. This is 6.9 seconds after the deciding pack,
        // just short of 2 + 5; the next step goes past it.
        bed.Step(4.8);
        Assert.Equal(2, bed.Engine.players.Count(p => p.playerData.IsPacked));
        bed.Step(0.4);
        Assert.Equal(0, bed.Engine.players.Count(p => p.playerData.IsPacked));
        Assert.True(bed.Engine.managerInfo.isGivingCards);
        // The winner takes the first turn of the next hand.
        Assert.Equal(winner, bed.WaitForTurn().playerData.NamePlayer);
    }

    [Fact]
    public void A_chaal_the_player_cannot_pay_packs_him_and_the_last_one_in_wins_at_once()
    {
        using var bed = new TableBed(eTable.Private);
        bed.Join("P0", 10_000);
        // The amount covers the boot but not a seen chaal, so P1 enters the hand and fails on his
        // first bet.
        bed.Join("P1", 150);
        var turn = bed.WaitForTurn();
        Assert.Equal("P1", turn.playerData.NamePlayer);
        bed.See("P1");
        bed.Chaal("P1");
        // No clock step here: unlike a pack by choice, this win is paid without the 2-second wait.
        bed.Deliver();
        // Seen after blind costs 200; P1 holds 50 after the boot.
        Assert.All(bed.Copies("P1"), copy => Assert.True(copy.IsPacked));
        Assert.All(bed.Copies("P0"), copy => Assert.Equal(10_000 - 100 + 200, copy.Money));
        Assert.Equal(0, bed.Engine.managerInfo.totalPot);
    }

    [Fact]
    public void Raises_double_the_stake_up_to_the_chaal_limit_and_no_further()
    {
        // Money far above the stakes makes the chaal limit, not the balance, the reason a raise
        // stops.
        using var bed = TableBed.WithHumans(2, money: 10_000_000);
        var stakes = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            var name = bed.WaitForTurn().Name();
            // See is called only once per player, because on seen cards it asks for a side show
            // instead.
            if (!bed.Own(name).playerData.IsSeenCard) bed.See(name);
            bed.Raise(name);
            stakes.Add(bed.Engine.managerInfo.currentStake);
        }
        // Seven doublings take 100 to 12,800; an eighth would give 25,600, so the stake stays
        // where it is.
        Assert.Equal([200, 400, 800, 1600, 3200, 6400, 12800, 12800, 12800], stakes);
        // The refused raise was refused on every client alike.
        var turn = bed.WaitForTurn().Name();
        bed.Act(() => bed.Own(turn).RPC(TeenPatti.Game.Table.RemoteCalls.IncreaseBet));
        Assert.All(bed.Copies(turn), copy => Assert.False(copy.IsDoubleBoot));
    }

    /// <summary>
    /// The doubled stake is what counts: 6,400 gives exactly 12,800 and passes, 6,401 gives 12,802
    /// and fails. A limit of 0 means no limit, leaving only the money check, where 199 cannot cover
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(12800, 100, 10_000, true)]
    [InlineData(12800, 6400, 100_000, true)]
    [InlineData(12800, 6401, 100_000, false)]
    [InlineData(80, 50, 10_000, false)]
    [InlineData(0, 50_000, 100_000, true)]
    [InlineData(0, 100, 199, false)]
    public void Doubling_is_allowed_within_the_chaal_limit_and_the_players_money(int chalLimit, int stake, int money, bool allowed)
    {
        using var bed = TableBed.WithHumans(2);
        var me = bed.Own("P0");
        me.tableInfo = new TableInfo(4, chalLimit, 100000, 100);
        me.playerData.currentBootPlayer = stake;
        me.playerData.Money = money;
        Assert.Equal(allowed, me.CanIncreaseBoot());
    }
}

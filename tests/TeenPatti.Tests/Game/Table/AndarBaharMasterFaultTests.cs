using TeenPatti.Game.Table;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Testing.Headless;
using static TeenPatti.Game.Rules.eCardSuit;

namespace TeenPatti.Tests.Game.Table;

/// <summary>
/// The master client of an Andar Bahar table stops (frozen, as by SIGSTOP) or its link goes silent at each phase of
/// a round, with a bet made in the gap before the service notices. The heir gives the round's bets back or pays it
/// by its result, never both and never twice; no coin is made or lost on any client or in any saved profile; the
/// next round opens within the round clock.
/// </summary>
public class AndarBaharMasterFaultTests
{
    public enum Phase
    {
        /// <summary>First betting step: P0 and P1 have bet, P2 bets in the gap (to everybody but the master).</summary>
        Betting,
        /// <summary>Both steps bet, the matching deal under way.</summary>
        Dealing,
        /// <summary>The round paid out; the next round is the master's pending timer.</summary>
        Result,
    }

    public enum Fault
    {
        Frozen,
        Silent,
    }

    // How long the service takes to drop a client it no longer hears, with a frame's margin.
    private const double ServiceNotices = 10;

    // The round clock after a takeover: three seconds to the round, two to its first betting step, and a margin.
    private const double NextRound = TableEngine.AndarBaharStartSeconds + 2 + 1;

    public static TheoryData<Phase, Fault> Cases()
    {
        var cases = new TheoryData<Phase, Fault>();
        foreach (var phase in Enum.GetValues<Phase>())
            foreach (var fault in Enum.GetValues<Fault>())
                cases.Add(phase, fault);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void When_the_master_stops_at_any_phase_the_heir_finishes_the_round_and_no_coin_is_made_or_lost(Phase phase, Fault fault)
    {
        using var t = new AndarBaharBed();
        foreach (var n in new[] { "P0", "P1", "P2" }) t.Join(n);
        var master = t.Bed.Master;
        Assert.Equal("P0", master.Name);
        // No match for the first six cards of the deal: it runs for six seconds.
        t.Rig().Then((Spade, 7), (Clubs, 2), (Clubs, 3), (Clubs, 4), (Clubs, 5), (Clubs, 6), (Clubs, 8), (Clubs, 9));
        t.WaitForStep(1);
        t.Bet("P1", -1, 300);
        if (phase != Phase.Betting)
        {
            t.Bet("P0", 1, 100);
            t.Bet("P2", 1, 500);
            t.WaitForStep(2);
            t.Bet("P0", -1, 200);
            t.Bet("P1", 1, 100);
            t.Skip("P2");
            Assert.Equal(3, t.Info.CurrentGameStep);
            if (phase == Phase.Result) t.WaitForResult(30);
            else t.Bed.Step(2.5);
        }
        // What each participant holds once the round is given back (its bets) or, after a payout, kept.
        var owed = new[] { "P1", "P2" }.ToDictionary(n => n, n =>
        {
            var r = t.Bed.Seat(n).playerData;
            return phase == Phase.Result ? r.Money : r.Money + r.AndarBet + r.BaharBet;
        });
        var copies = t.Bed.Live.ToDictionary(c => c, c => c.Engine!.PresentPlayers.ToArray());

        if (fault == Fault.Frozen) master.Frozen = true;
        else master.Transport.GoSilent();
        if (phase == Phase.Betting) t.Bet("P2", 1, 700);
        if (fault == Fault.Silent) MastersMove(t, phase);

        t.Bed.Step(ServiceNotices);
        var heir = t.Bed.Live.Single(c => c != master && c.Room.IsMasterClient);
        if (fault == Fault.Frozen)
        {
            // SIGCONT: what he clicked during the freeze runs before his first frame hears of the table's news.
            master.Frozen = false;
            MastersMove(t, phase);
        }

        int rounds = 0;
        heir.Engine!.AndarBaharRoundStarted += () => rounds++;
        Assert.True(t.Bed.StepUntil(() => rounds > 0 && heir.Engine.managerInfo.CurrentGameStep == 1, NextRound),
            "no round opened at the heir's table");
        t.Bed.Step(1);
        Assert.True(master.HasLeft);
        foreach (var n in new[] { "P1", "P2" })
        {
            Assert.All(t.Copies(n), r => Assert.Equal(owed[n], r.Money));
            Assert.Equal(owed[n], t.Bed.Client(n).Profile.GetCurrentMoney());
        }
        // The stopped master keeps in his profile exactly what the table counted him out with.
        var hisRecordAtTheHeir = copies[heir].Single(p => p.playerData.NamePlayer == "P0");
        Assert.Equal(hisRecordAtTheHeir.playerData.Money, master.Profile.GetCurrentMoney());
    }

    [Fact]
    public void A_round_whose_payouts_reached_the_table_in_part_is_paid_by_its_result_and_nobody_twice()
    {
        using var t = new AndarBaharBed();
        foreach (var n in new[] { "P0", "P1", "P2" }) t.Join(n);
        var master = t.Bed.Master;
        t.WaitForStep(1);
        t.Bet("P0", 1, 100);
        t.Bet("P1", 1, 300);
        t.Bet("P2", -1, 500);
        t.WaitForStep(2);
        var before = new[] { "P1", "P2" }.ToDictionary(n => n, n => t.Bed.Seat(n).playerData.Money);

        // The service got P1's payout (Bahar) out to every other client, then the master froze.
        master.Frozen = true;
        int p1 = t.Bed.Seat("P1").ViewId, p2 = t.Bed.Seat("P2").ViewId, masterActor = master.Room.LocalActorNumber;
        foreach (var c in t.Bed.Live.Where(c => c != master))
            c.Engine!.Receive(p1, RemoteCalls.EndAndarBaharGame, masterActor, [(RpcArg)TableEngine.BaharSide]);
        t.Bed.Step(ServiceNotices);
        Assert.Equal("P1", t.Bed.Live.Single(c => c != master && c.Room.IsMasterClient).Name);
        t.Bed.Step(1);

        // P1 bet 300 on Andar: lost once. P2 bet 500 on Bahar: paid by the same result, not given back.
        var table = t.Bed.Live.Where(c => c != master).ToList();
        Assert.Equal(2, table.Count);
        Assert.All(table, c => Assert.Equal(before["P1"], c.Engine!.FindByViewId(p1)!.playerData.Money));
        Assert.All(table, c => Assert.Equal(before["P2"] + 1000, c.Engine!.FindByViewId(p2)!.playerData.Money));
        Assert.Equal(before["P1"], t.Bed.Client("P1").Profile.GetCurrentMoney());
        Assert.Equal(before["P2"] + 1000, t.Bed.Client("P2").Profile.GetCurrentMoney());
    }

    [Fact]
    public void A_participant_seated_while_a_bet_is_on_its_way_back_leaves_every_record_as_the_service_has_it()
    {
        using var t = new AndarBaharBed();
        // The master's link is slow: its booking of P1's bet is out for a while when P2 sits down.
        BetOnItsWayThroughASlowMaster(t);
        t.Join("P2");
        t.Bed.Step(3);

        int p1 = t.Bed.Seat("P1").ViewId;
        Assert.All(t.Bed.Live, c => Assert.Equal((10_000 - 300, 300), (c.Engine!.FindByViewId(p1)!.playerData.Money, c.Engine.FindByViewId(p1)!.playerData.AndarBet)));
        Assert.Equal(10_000 - 300, t.Bed.Client("P1").Profile.GetCurrentMoney());
    }

    [Fact]
    public void A_participant_seated_just_before_the_masters_link_drops_gets_the_table_once_the_master_is_back()
    {
        using var t = new AndarBaharBed(playerTtl: 30_000);
        // The master's booking of P1's bet is still on its way when P2 sits down, so his account of the table waits;
        // then the master's link drops for two seconds, and he is back before anyone takes the table over.
        var master = BetOnItsWayThroughASlowMaster(t);
        var newcomer = t.Join("P2");
        master.Drop(TimeSpan.FromSeconds(2), t.Bed.Time);
        Assert.True(t.Bed.StepUntil(() => master.Room.InRoom && !master.Room.IsRejoining, 10), "the master is back");
        t.Bed.Step(6);

        foreach (var name in new[] { "P0", "P1", "P2" })
        {
            var record = t.Bed.Seat(name).playerData;
            var copy = newcomer.Engine!.FindByViewId(t.Bed.Seat(name).ViewId)!.playerData;
            Assert.Equal((name, record.Money, record.ID), (copy.NamePlayer, copy.Money, copy.ID));
        }
    }

    [Fact]
    public void A_player_back_from_a_lost_link_who_becomes_master_before_the_old_masters_account_came_runs_the_table()
    {
        using var t = new AndarBaharBed(playerTtl: 30_000);
        foreach (var n in new[] { "P0", "P1", "P2" }) t.Join(n);
        var master = t.Bed.Master;
        var back = t.Bed.Client("P1");
        t.WaitForStep(1);
        // P1's link drops and he is back at once, waiting for the master's account of the table; the master froze
        // meanwhile, so it never comes, and the service makes P1 master once it drops the frozen one.
        master.Frozen = true;
        back.Drop(TimeSpan.FromSeconds(1), t.Bed.Time);
        Assert.True(t.Bed.StepUntil(() => back.Room.IsRejoining, 1), "P1 notices");
        Assert.True(t.Bed.StepUntil(() => back.Room.InRoom && !back.Room.IsRejoining, 5), "P1 is back");
        Assert.True(back.Engine!.IsReconnecting, "P1 waits for the account");
        Assert.True(t.Bed.StepUntil(() => back.Room.IsMasterClient, ServiceNotices + 2), "P1 is master");

        // The table is his now: he books the others' bets and the rounds go on.
        int rounds = 0;
        back.Engine.AndarBaharRoundStarted += () => rounds++;
        Assert.True(t.Bed.StepUntil(() => rounds > 0 && back.Engine.managerInfo.CurrentGameStep == 1, NextRound), "no round opened");
        Assert.False(back.Engine.IsReconnecting);
        t.Bet("P2", 1, 400);
        t.Bed.Step(1);
        int p2 = t.Bed.Seat("P2").ViewId;
        foreach (var c in new[] { back, t.Bed.Client("P2") })
            Assert.Equal((10_000 - 400, 400), (c.Engine!.FindByViewId(p2)!.playerData.Money, c.Engine.FindByViewId(p2)!.playerData.AndarBet));
    }

    /// <summary>The master's own move in the gap: its bet at the first step (booked only on its own copy).</summary>
    /// <summary>
    /// P0 and P1 seated, the master's link slowed to 0.3 s each way, and P1's bet of 300 on Andar sent and still on
    /// its way through the master.
    /// </summary>
    private static HeadlessTableClient BetOnItsWayThroughASlowMaster(AndarBaharBed t)
    {
        t.Join("P0");
        t.Join("P1");
        var master = t.Bed.Master;
        t.WaitForStep(1);
        master.Transport.UpstreamDelay = master.Transport.DownstreamDelay = TimeSpan.FromSeconds(0.3);
        var me = t.Bed.Own("P1");
        me.RPC(RemoteCalls.FinishedTurn, TableEngine.AndarSide, 300, me.playerData.AndarBet, me.playerData.BaharBet);
        t.Bed.Step(0.35);
        return master;
    }

    private static void MastersMove(AndarBaharBed t, Phase phase)
    {
        if (phase != Phase.Betting) return;
        var me = t.Bed.Client("P0").Me!;
        me.RPC(RemoteCalls.FinishedTurn, -1, 900, me.playerData.AndarBet, me.playerData.BaharBet);
        t.Bed.Deliver();
    }
}

using TeenPatti.Game.Table;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Tests.Game.Table;

/// <summary>
/// The master client stops (frozen, as by SIGSTOP) or its link goes silent at each phase of a hand, with the move a
/// player makes in the gap before the service notices. The heir must finish what was left, no coin may be made or
/// lost on any client or in any saved profile, and the table must not wait past its longest timer.
/// </summary>
public class MasterFaultTests
{
    public enum Phase
    {
        /// <summary>Boots paid, cards half dealt.</summary>
        Deal,
        /// <summary>P1's turn; he chaals in the gap (the call reaches everybody but the master).</summary>
        Turn,
        /// <summary>The master's own turn; he chaals in the gap.</summary>
        MastersTurn,
        /// <summary>Two left in the hand, the master's turn with his cards seen; he calls the show in the gap.</summary>
        Show,
        /// <summary>P2 asked P1 for a side show; P1 accepts in the gap, to the master only.</summary>
        SideShow,
        /// <summary>The master has just paid a hand out; the next deal is its pending timer.</summary>
        Result,
    }

    public enum Fault
    {
        Frozen,
        Silent,
    }

    // How long the service takes to drop a client it no longer hears, with a frame's margin.
    private const double ServiceNotices = 10;

    // The longest wait of a table: a side show's answer time (asked again by the heir), then a deal of five seconds
    // and its cards. Anything else goes on as soon as the heir takes over: a new deal, or the next turn.
    private const double LongestTimer = TableEngine.SideShowAnswerSeconds + 10;
    private const double NextDeal = 12;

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
    public void When_the_master_stops_at_any_phase_the_heir_finishes_the_hand_and_no_coin_is_made_or_lost(Phase phase, Fault fault)
    {
        using var bed = TableBed.WithHumans(3);
        var master = bed.Master;
        Assert.Equal("P0", master.Name);
        BringTo(bed, phase);
        // Every client's copies as they are now: a record that goes with its object keeps its last value.
        var copies = bed.Live.ToDictionary(c => c, c => c.Engine!.PresentPlayers.ToArray());
        int turnBefore = RunningTurn(master.Engine!);

        if (fault == Fault.Frozen) master.Frozen = true;
        else master.Transport.GoSilent();
        if (phase == Phase.Turn) bed.Chaal("P1");
        if (phase == Phase.SideShow) bed.Act(() => bed.Own("P1").RPC(RemoteCalls.AcceptSideShow));
        if (fault == Fault.Silent) MastersMove(bed, phase);

        bed.Step(ServiceNotices);
        var heir = bed.Live.Single(c => c != master && c.Room.IsMasterClient);
        if (fault == Fault.Frozen)
        {
            // SIGCONT: what he clicked during the freeze runs before his first frame hears of the table's news.
            master.Frozen = false;
            MastersMove(bed, phase);
        }

        Assert.True(bed.StepUntil(() => RunningTurn(heir.Engine!) is var t && t != 0 && t != turnBefore,
                phase == Phase.SideShow ? LongestTimer : NextDeal),
            "no turn started at the heir's table");
        bed.Step(1);
        Assert.True(master.HasLeft);
        const int brought = 3 * 10_000;
        foreach (var (client, records) in copies)
        {
            if (client == master) continue;
            Assert.Equal(brought, records.Sum(p => (long)p.playerData.Money) + client.Engine!.managerInfo.totalPot);
            Assert.Equal(client.Me!.playerData.Money, client.Profile.GetCurrentMoney());
        }
        // The stopped master keeps in his profile exactly what the table counted him out with.
        var hisRecordAtTheHeir = copies[heir].Single(p => p.playerData.NamePlayer == "P0");
        Assert.Equal(hisRecordAtTheHeir.playerData.Money, master.Profile.GetCurrentMoney());
    }

    [Fact]
    public void A_master_who_calls_the_show_on_a_silent_link_at_a_table_of_two_wins_nothing_the_table_did_not_see()
    {
        using var bed = TableBed.WithHumans(2);
        var master = bed.Master;
        var other = bed.Client("P1");
        Assert.Equal("P1", bed.WaitForTurn().Name());
        bed.Chaal("P1");
        Assert.Equal("P0", bed.WaitForTurn().Name());
        bed.See("P0");

        master.Transport.GoSilent();
        bed.Own("P0").OnSeenCard();
        bed.Step(ServiceNotices + 5);

        Assert.True(master.HasLeft);
        Assert.True(other.Room.IsMasterClient);
        // The one left wins the pot as the last player in; the silent master's own show never happened.
        Assert.Equal(2 * 10_000, master.Profile.GetCurrentMoney() + other.Profile.GetCurrentMoney() + other.Engine!.managerInfo.totalPot);
    }

    private static void BringTo(TableBed bed, Phase phase)
    {
        switch (phase)
        {
            case Phase.Deal:
                Assert.True(bed.StepUntil(() => bed.Engine.managerInfo.isGivingCards && bed.Engine.managerInfo.totalPot > 0
                    && bed.Engine.players.Any(p => p.playerData.currentCards[0].rankCard != 0)));
                break;
            case Phase.Turn:
                Assert.Equal("P1", bed.WaitForTurn().Name());
                break;
            case Phase.MastersTurn:
                Assert.Equal("P1", bed.WaitForTurn().Name());
                bed.Chaal("P1");
                Assert.Equal("P2", bed.WaitForTurn().Name());
                bed.Chaal("P2");
                Assert.Equal("P0", bed.WaitForTurn().Name());
                break;
            case Phase.Show:
                Assert.Equal("P1", bed.WaitForTurn().Name());
                bed.Pack("P1");
                bed.Step(2.1);
                Assert.Equal("P2", bed.WaitForTurn().Name());
                bed.Chaal("P2");
                Assert.Equal("P0", bed.WaitForTurn().Name());
                bed.See("P0");
                break;
            case Phase.SideShow:
                Assert.Equal("P1", bed.WaitForTurn().Name());
                bed.See("P1");
                bed.Chaal("P1");
                Assert.Equal("P2", bed.WaitForTurn().Name());
                bed.See("P2");
                bed.See("P2");
                Assert.Equal(1, bed.Controls["P1"].SideShowPrompts);
                break;
            case Phase.Result:
                Assert.True(bed.PlayHand(humansPack: true));
                bed.Deliver();
                break;
        }
    }

    /// <summary>The master's own move in the gap: a chaal, or the show.</summary>
    private static void MastersMove(TableBed bed, Phase phase)
    {
        if (phase == Phase.MastersTurn) bed.Own("P0").RPC(RemoteCalls.ChaalPlayer);
        if (phase == Phase.Show) bed.Own("P0").OnSeenCard();
    }

    /// <summary>The view id of the player whose turn runs on this client, 0 when none does.</summary>
    private static int RunningTurn(TableEngine engine)
    {
        var info = engine.managerInfo;
        if (!info.isStartedGame || info.isGivingCards || info.totalPot == 0) return 0;
        var holder = engine.FindByViewId(info.currentPlayerStepID);
        return holder is { TurnRunning: true } ? holder.ViewId : 0;
    }
}

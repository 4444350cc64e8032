using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Table;

public class ArrivalTests
{
    [Fact]
    public void The_second_player_schedules_the_deal_in_three_seconds_and_a_third_arriving_meanwhile_is_dealt_in()
    {
        using var bed = new TableBed(eTable.Private, bots: false);
        bed.Join("P0");
        bed.Step(5);
        Assert.False(bed.Engine.managerInfo.isStartedGame);
        bed.Join("P1");
        bed.Step(1.5);
        bed.Join("P2");
        Assert.False(bed.Engine.managerInfo.isGivingCards);
        // 1.5 + 1.6 = 3.1 seconds after P1 joined, but only 1.6 after P2: the deal starting now
        // shows that a third arrival does not restart the delay.
        bed.Step(1.6);
        Assert.True(bed.Engine.managerInfo.isGivingCards);
        bed.WaitForTurn();
        // A card slot with rank 0 is empty, so this counts the cards really dealt.
        Assert.All(bed.Engine.players, p => Assert.Equal(3, p.playerData.currentCards.Count(c => c.rankCard != 0)));
    }

    [Fact]
    public void A_player_arriving_during_the_deal_is_not_dealt_in_and_his_turn_is_skipped()
    {
        using var bed = TableBed.WithHumans(2);
        // Waits until the boots are in the pot while cards are still being given, so P2 arrives in
        // the middle of the deal.
        Assert.True(bed.StepUntil(() => bed.Engine.managerInfo.isGivingCards && bed.Engine.managerInfo.totalPot > 0, 10));
        bed.Join("P2");
        var names = new List<string>();
        // Four turns are two full laps for the two players in the hand, enough for P2's seat to be
        // passed twice.
        for (int i = 0; i < 4; i++) names.Add(bed.Chaal2(bed.WaitForTurn().Name()));
        Assert.DoesNotContain("P2", names);
        Assert.Equal(ePlayerType.PlayerInRoom, bed.Seat("P2").playerData.playerType);
        Assert.All(bed.Seat("P2").playerData.currentCards, c => Assert.Equal(0, c.rankCard));
    }

    [Fact]
    public void A_win_adds_experience_to_the_winners_own_profile_only_and_saves_his_money()
    {
        using var bed = TableBed.WithHumans(2);
        var first = bed.WaitForTurn().Name();
        bed.Pack(first);
        // The last player left is paid 2 seconds after the pack.
        bed.Step(2.1);
        var winner = bed.Engine.players.Single(p => !p.playerData.IsPacked).Name();
        var loser = first;
        // A pot of 200 at experience 0 gives 200 / 10 = 20.
        Assert.Equal(20, bed.Client(winner).Profile.GetExp());
        Assert.Equal(0, bed.Client(loser).Profile.GetExp());
        Assert.Equal(10_000 + 100, bed.Client(winner).Profile.GetCurrentMoney());
        Assert.Equal(10_000 - 100, bed.Client(loser).Profile.GetCurrentMoney());
        // The record's experience does not change at the table.
        Assert.All(bed.Copies(winner), copy => Assert.Equal(0, copy.experience));
    }

    [Theory]
    [InlineData("see")]
    [InlineData("raise")]
    public void A_newcomers_account_written_before_a_players_own_call_reached_the_master_undoes_that_call_nowhere(string call)
    {
        using var bed = TableBed.WithHumans(2);
        string turn = bed.WaitForTurn().Name();
        // The master's link is slow both ways: a player acts just after P2 introduced himself, so the master writes
        // its account of the table before that call reaches it, and the service passes the call on first.
        var master = bed.Master;
        master.Transport.UpstreamDelay = master.Transport.DownstreamDelay = TimeSpan.FromSeconds(0.3);
        bed.Join("P2");
        // The master seats him and sends its account just as the call leaves.
        Assert.True(bed.StepUntil(() => bed.Engine.players.Any(p => p.Name() == "P2" && p.GetNameUI().Length > 0), 5));
        // P1 is not the master, and the first turn is his (the seed's deal).
        const string actor = "P1";
        Assert.Equal(actor, turn);
        Assert.NotEqual(actor, master.Name);
        int before = bed.Seat(actor).playerData.Money;
        if (call == "see") bed.See(actor);
        else bed.Raise(actor);
        bed.Step(3);

        var record = bed.Seat(actor).playerData;
        Assert.Equal(call == "see", record.IsSeenCard);
        Assert.True(call == "see" ? record.Money == before : record.Money < before, "the call went in at the master");
        Assert.All(bed.Live, c =>
        {
            var copy = c.Engine!.FindByViewId(bed.Seat(actor).ViewId)!.playerData;
            Assert.True((copy.IsSeenCard, copy.Money, copy.currentBootPlayer) == (record.IsSeenCard, record.Money, record.currentBootPlayer),
                $"{c.Name}'s copy: seen {copy.IsSeenCard}, money {copy.Money}, stake {copy.currentBootPlayer}");
        });
        // P2 still got the others' records.
        Assert.All(new[] { "P0", "P1" }, n => Assert.Equal(n, bed.Client("P2").Engine!.FindByViewId(bed.Seat(n).ViewId)!.playerData.NamePlayer));
    }
}

/*
 * Checks what happens to participants who cannot pay the boot. A human keeps his seat and his
 * money while the others play, and joins a later hand after a top-up; a bot is removed from the
 * table. The tests start hands with WaitForTurn, finish them with PlayHand, and compare the
 * players' records before and after.
 */
using TeenPatti.Client.Table;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

namespace TeenPatti.Tests.Game.Table;

/// <summary>A player who cannot pay the boot sits the hand out in his seat; he is dealt in again once he can.</summary>
public class SittingOutTests
{

    [Fact]
    public void A_player_short_of_the_boot_sits_out_the_others_play_and_a_top_up_deals_him_in_again()
    {
        using var bed = new TableBed(eTable.Private, screens: true, bots: false);
        bed.Join("P0");
        bed.Join("P1");
        bed.Join("P2", money: 100);
        int boot = bed.Engine.tableInfo.startBoot;
        // P2's 100 is at most the boot. A stack exactly equal to the boot passes this check too,
        // and he is still expected to sit out.
        Assert.True(100 <= boot);

        bed.WaitForTurn();
        foreach (var client in bed.Live)
        {
            var seat = Assert.IsType<PlayerUI>(client.Table!.Views.SeatViewOf(client.Engine!.players.First(p => p.Name() == "P2")));
            Assert.All(Enumerable.Range(0, PlayerUI.SlotCount), slot => Assert.Equal("Sitting out", seat.GetInfoText(slot).Value));
        }
        Assert.All(bed.Copies("P2"), copy => Assert.False(copy.IsStillInHand));
        Assert.Equal(100, bed.Seat("P2").playerData.Money);
        Assert.Equal(2, bed.Engine.CountPlayersInGame());
        Assert.True(bed.PlayHand(humansPack: true));

        // A rewarded video at the table: every copy of his record learns of it, and the next hand has him.
        bed.Act(() => bed.Own("P2").AddMoneyForAll(1000));
        Assert.All(bed.Copies("P2"), copy => Assert.Equal(1100, copy.Money));
        bed.WaitForTurn();
        Assert.All(bed.Copies("P2"), copy => Assert.True(copy.IsStillInHand));
        // The boot of the new hand is the one payment taken from his 1100, so the hand he sat out
        // cost him nothing.
        Assert.Equal(1100 - boot, bed.Seat("P2").playerData.Money);
        Assert.Equal(3, bed.Engine.CountPlayersInGame());
    }

    [Fact]
    public void Two_players_of_whom_one_cannot_pay_wait_and_play_once_he_can()
    {
        using var bed = TableBed.WithHumans(1);
        bed.Join("P1", money: 50);
        bed.Step(30);
        Assert.Null(bed.TurnHolder);
        // P0 still has his full stack, so no boot was taken for a hand that could not start.
        Assert.Equal(10_000, bed.Seat("P0").playerData.Money);

        bed.Act(() => bed.Own("P1").AddMoneyForAll(1000));
        // The wait allows two whole retry periods and five seconds more, since the top-up can fall
        // anywhere within a period.
        Assert.Equal("P1", bed.WaitForTurn(maxSeconds: 2 * TableEngine.SitOutRetrySeconds + 5).Name());
    }

    [Fact]
    public void A_bot_short_of_the_boot_leaves_the_table_and_frees_its_seat()
    {
        using var bed = new TableBed(eTable.Standard);
        bed.Join("P0");
        bed.WaitForTurn();
        var bot = bed.Engine.players.First(p => p.playerData.IsBot);
        string name = bot.Name();
        // Set on the master's record after this hand's boot was paid, so the shortage matters when
        // the next hand is dealt.
        bot.playerData.Money = 10;
        Assert.True(bed.PlayHand(humansPack: true));

        bed.WaitForTurn();
        Assert.DoesNotContain(bed.Engine.players, p => p.Name() == name);
        Assert.DoesNotContain(bed.Engine.botsData, b => b.NamePlayer == name);
        Assert.Equal(bed.Engine.players.Count, bed.Engine.CountPlayersInGame());
    }
}

/*
 * Runs the engine without clients or a test bed for fifty hands per variant, checking that no
 * chips appear or vanish and that the run stays cheap in frames. The fake clock is handed to the
 * table together with its Advance method, so the table moves time itself.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Game.Rules;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Tests.Game.Table;

public class EngineOnlyTableTests
{
    [Theory]
    [InlineData(eTable.Standard)]
    [InlineData(eTable.Joker)]
    [InlineData(eTable.PotBlind)]
    public void The_engine_alone_plays_its_human_and_bots_through_the_loopback_and_conserves_chips(eTable variant)
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var table = new EngineOnlyTable(time, time.Advance, variant, seed: 3, money: 1_000_000);
        var audit = new TableAudit(table.Engine);
        int hands = 0;
        // Once false it stays false, so one bad hand among the fifty fails the test.
        bool conserved = true;
        table.Engine.HandWon += (_, pot) =>
        {
            hands++;
            conserved &= audit.Conserved && pot > 0;
        };

        // Opened only after the handler is attached, so the first hand is counted as well.
        table.Open();
        // The limit allows 120 per hand on average.
        Assert.True(table.RunUntil(() => hands >= 50, 50 * 120));

        Assert.True(conserved);
        // One human and three bots, with nobody lost along the way.
        Assert.Equal(4, table.Engine.players.Count);
        Assert.Single(table.Engine.players, p => p.IsMine);
        Assert.Equal(table.Profile.GetCurrentMoney(), table.Engine.LocalPlayer!.playerData.Money);
        // Time jumps from timer to timer: a hand of some forty virtual seconds takes a few dozen frames.
        Assert.InRange(table.Frames / (double)hands, 10, 60);
    }
}

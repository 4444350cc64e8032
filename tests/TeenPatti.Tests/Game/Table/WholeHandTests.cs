/*
 * Plays five hands of every listed variant between scripted humans and bots, then checks the
 * table's bookkeeping. The first client's engine reports each win, at which point the audit tests
 * that chips are conserved; a second later the records of all clients are compared. The log and
 * the players' profiles are examined once at the end.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Game.Rules;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Tests.Game.Table;

public class WholeHandTests
{
    [Theory]
    [InlineData(eTable.Standard)]
    [InlineData(eTable.NoLimit)]
    [InlineData(eTable.Joker)]
    [InlineData(eTable.Private)]
    [InlineData(eTable.Muflis)]
    [InlineData(eTable.Ak47)]
    [InlineData(eTable.Royal)]
    [InlineData(eTable.PotBlind)]
    public void Hands_of_every_variant_play_between_scripted_humans_and_bots_with_chips_conserved(eTable variant)
    {
        var time = new FakeTimeProvider();
        var log = new WarningLog();
        using var table = new HeadlessTable(time, time.Advance, variant, seed: (long)variant * 31, log) { FramesPerSecond = 10 };
        table.ControlsFactory = (client, player) => new ScriptedControls(player, client.Context.Scheduler, client.Context.Random)
        {
            ShowChance = 0.3f,
            RaiseChance = 0.2f,
        };
        // The first client alone gets a screen; the others play through their scripted controls
        // without one.
        table.ScreenFactory = client => table.Clients[0] == client ? TableScreens.TryLoad(client.Context) : null;
        var first = table.AddClient("H1", 1_000_000)!;
        var audit = new TableAudit(first.Engine!);
        int hands = 0, divergent = 0;
        bool conserved = true;
        first.Engine!.HandWon += (_, _) =>
        {
            hands++;
            // The &= keeps a failure: once one hand breaks conservation, later good hands cannot
            // turn the flag back to true.
            conserved &= audit.Conserved;
        };
        table.Step(1);
        table.AddClient("H2", 1_000_000);
        if (variant == eTable.Private) table.AddClient("H3", 1_000_000);

        for (int i = 0; i < 5; i++)
        {
            int before = hands;
            Assert.True(table.StepUntil(() => hands > before, 600), $"hand {i + 1} did not end");
            // A second after the win gives the other clients time to receive the result before
            // their records are compared.
            table.Step(1);
            divergent += audit.CountDivergent(table.Clients.Select(c => c.Engine!));
        }

        Assert.True(conserved);
        Assert.Equal(0, divergent);
        // Normal play drops no call and trips no error.
        Assert.Contains(log.Lines, l => l.Contains("instantiating new player"));
        // The line required above proves that warnings reach this log; without it, an empty log
        // would satisfy this check.
        Assert.DoesNotContain(log.Lines, l => l.Contains("dropped") || l.StartsWith("Error"));
        // Two humans and three bots fill a public table: B03 made room after the first hand.
        Assert.Equal(variant == eTable.Private ? 0 : 2, first.Engine!.players.Count(p => p.playerData.IsBot));
        // Each human's profile holds the money his record shows.
        foreach (var c in table.Clients)
            Assert.Equal(c.Profile.GetCurrentMoney(), first.Engine!.FindByViewId(c.Me!.ViewId)!.playerData.Money);
    }
}

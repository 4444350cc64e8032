using System.Diagnostics;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Sim;

/// <summary>
/// One Andar Bahar table in one process: scripted participants betting at random, on a virtual clock, through the
/// in-process room service. After every round it checks that each participant's money changed by exactly its
/// net, and that every client's records (and each owner's saved balance) agree with the master's.
/// </summary>
public sealed class AndarBaharSimulation
{
    private const double SecondsPerRoundLimit = 600;

    private readonly AndarBaharSimOptions _options;
    private readonly TextWriter _log;

    public AndarBaharSimulation(AndarBaharSimOptions options, TextWriter log)
    {
        _options = options;
        _log = log;
    }

    public AndarBaharSimResult Run()
    {
        var time = SimTable.NewClock();
        var start = time.GetUtcNow();
        // Only a drawn master runs the turn timers that book a silent participant's skip.
        float idle = _options.Screens == SimScreens.None ? 0 : 0.01f;
        using var table = SimTable.Open(time, eTable.AndarBahar, _options.Seed, _options.FramesPerSecond, _options.Serialize,
            _options.Screens, (client, player) =>
                new ScriptedAndarBaharControls(player, client.Context.Scheduler, client.Context.Random) { IdleChance = idle },
            bots: false);

        int added = 0;
        var first = table.AddClient("H1", _options.Money) ?? throw new InvalidOperationException("The first client could not open the table.");
        added++;
        var master = first.Engine!;
        var audit = new AndarBaharAudit(master);
        var records = new TableAudit(master);
        int rounds = 0;
        int divergent = 0;
        bool checkPending = false;
        master.AndarBaharRoundEnded += _ =>
        {
            rounds++;
            checkPending = true;
        };

        var watch = Stopwatch.StartNew();
        while (rounds < _options.Rounds)
        {
            // Others sit down once rounds are running, as they would from the lobby.
            while (added < _options.Humans && master.managerInfo.isStartedGame
                && table.AddClient("H" + (added + 1), _options.Money) is not null) added++;
            int before = rounds;
            if (!table.StepUntil(() => rounds > before, SecondsPerRoundLimit))
            {
                _log.WriteLine($"the table stopped after {rounds} rounds: step {master.managerInfo.CurrentGameStep}, running {master.managerInfo.isStartedGame}, "
                    + string.Join(", ", master.players.Select(p => $"{p.playerData.NamePlayer} {p.playerData.playerType} finished {p.playerData.IsFinished}")));
                break;
            }
            if (!checkPending) continue;
            checkPending = false;
            // The result is out on the master; let every client take it in (the next round is five seconds off).
            table.Step(1);
            var live = table.Clients.Where(c => !c.HasLeft).ToList();
            int d = records.CountDivergent(live.Select(c => c.Engine!)) + UnsavedBalances(live);
            if (d > 0 && divergent == 0) _log.WriteLine($"round {rounds}: {d} divergent records");
            divergent += d;
        }
        watch.Stop();
        if (audit.FirstMismatch is not null) _log.WriteLine(audit.FirstMismatch);
        double virtualSeconds = (time.GetUtcNow() - start).TotalSeconds;
        long sent = table.Clients.Sum(c => c.Link.CallsSent), received = table.Clients.Sum(c => c.Link.CallsReceived);
        _log.WriteLine(FormattableString.Invariant(
            $"calls per round: {sent / (double)Math.Max(1, rounds):F1} sent, {received / (double)Math.Max(1, rounds):F1} received"));
        _log.WriteLine(FormattableString.Invariant($"virtual seconds per round: {virtualSeconds / Math.Max(1, rounds):F1}"));
        return new AndarBaharSimResult(rounds, watch.Elapsed.TotalSeconds, audit.Mismatches == 0 && audit.RoundsChecked == rounds, divergent);
    }

    /// <summary>Owners whose saved balance is not their record's money.</summary>
    private static int UnsavedBalances(IEnumerable<HeadlessTableClient> clients)
    {
        int count = 0;
        foreach (var c in clients)
            if (c.Me is { } me && me.playerData.Money != c.Profile.GetCurrentMoney()) count++;
        return count;
    }
}

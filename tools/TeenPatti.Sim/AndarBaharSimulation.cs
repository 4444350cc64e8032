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
    private const int FaultPlayerTtl = 30_000;

    // From a round's result (plus the second the check takes) into the next round's first betting step.
    private const double ChurnLeaveSeconds = TableEngine.AndarBaharNextRoundSeconds + 2.5 - 1;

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
        FaultInjector? faults = null;
        if (_options.Faults > 0)
        {
            table.PlayerTtl = FaultPlayerTtl;
            faults = new FaultInjector(table, time, _options.Seed, _log, _options.Explain > 0 ? _log : null);
        }
        HeadlessTableClient? Add(string name)
        {
            var client = table.AddClient(name, _options.Money);
            if (client is not null) faults?.Watch(client);
            return client;
        }
        var first = Add("H1") ?? throw new InvalidOperationException("The first client could not open the table.");
        added++;
        var masterClient = first;
        var master = first.Engine!;
        var audit = new AndarBaharAudit(master);
        var records = new TableAudit(master);
        int rounds = 0, leaves = 0, mismatches = 0, checkedRounds = 0, explain = _options.Explain;
        string? firstMismatch = null;
        int divergent = 0;
        bool checkPending = false;
        void OnRoundEnded(int _)
        {
            rounds++;
            checkPending = true;
        }
        master.AndarBaharRoundEnded += OnRoundEnded;

        // The table changed hands (a leave, or a master cut off past his place's time): the new master is watched from here on.
        void FollowMaster()
        {
            if (table.Master is not { } now || now == masterClient) return;
            master.AndarBaharRoundEnded -= OnRoundEnded;
            (mismatches, checkedRounds) = (mismatches + audit.Mismatches, checkedRounds + audit.RoundsChecked);
            firstMismatch ??= audit.FirstMismatch;
            masterClient = now;
            master = now.Engine!;
            master.AndarBaharRoundEnded += OnRoundEnded;
            audit = new AndarBaharAudit(master);
            records = new TableAudit(master);
        }

        var watch = Stopwatch.StartNew();
        while (rounds < _options.Rounds)
        {
            // Others sit down once rounds are running, as they would from the lobby.
            while (table.PresentClients.Count() < _options.Humans && master.managerInfo.isStartedGame
                && Add("H" + (added + 1)) is not null)
            {
                added++;
            }
            int before = rounds;
            if (!table.StepUntil(() => rounds > before || (table.Master is { } m && m != masterClient), SecondsPerRoundLimit))
            {
                _log.WriteLine($"the table stopped after {rounds} rounds: step {master.managerInfo.CurrentGameStep}, running {master.managerInfo.isStartedGame}, "
                    + string.Join(", ", master.players.Select(p => $"{p.playerData.NamePlayer} {p.playerData.playerType} finished {p.playerData.IsFinished}")));
                break;
            }
            if (!checkPending)
            {
                FollowMaster();
                continue;
            }
            checkPending = false;
            // The result is out on the master; let every client take it in (the next round is five seconds off).
            table.Step(1);
            // A client cut off (silent, not found out yet, or frozen) cannot know what it missed: it is compared once
            // it is back and brought up to date.
            var live = table.Clients.Where(c => !c.HasLeft && FaultInjector.AtTable(c)).ToList();
            int d = records.CountDivergent(live.Select(c => c.Engine!)) + UnsavedBalances(live);
            if (d > 0 && divergent == 0) _log.WriteLine($"round {rounds}: {d} divergent records");
            if (d > 0 && explain > 0)
            {
                explain--;
                _log.WriteLine($"round {rounds} at {time.GetUtcNow():HH:mm:ss.f}, master {masterClient.Name}:");
                foreach (var line in records.DescribeDivergent(live.Select(c => (c.Name, c.Engine!))))
                    _log.WriteLine("  " + line);
                foreach (var c in live)
                {
                    if (c.Me is { } me && me.playerData.Money != c.Profile.GetCurrentMoney())
                        _log.WriteLine($"  {c.Name}: saved balance {c.Profile.GetCurrentMoney()}, record {me.playerData.Money}");
                }
            }
            divergent += d;
            bool churned = _options.Churn > 0 && rounds % _options.Churn == 0;
            // Not on a round somebody leaves: cutting off the one who stays could leave the table to nobody.
            if (faults is not null && rounds % _options.Faults == 0 && !churned) faults.Inject();
            FollowMaster();
            if (!churned) continue;
            // The leave comes in the next round's first betting step, so a handover finds a round to finish.
            table.Step(ChurnLeaveSeconds);
            LeaveOne(table, masterClient, ++leaves);
            table.Step(1);
            FollowMaster();
        }
        watch.Stop();
        (mismatches, checkedRounds) = (mismatches + audit.Mismatches, checkedRounds + audit.RoundsChecked);
        firstMismatch ??= audit.FirstMismatch;
        if (firstMismatch is not null) _log.WriteLine(firstMismatch);
        double virtualSeconds = (time.GetUtcNow() - start).TotalSeconds;
        long sent = table.Clients.Sum(c => c.Link.CallsSent), received = table.Clients.Sum(c => c.Link.CallsReceived);
        _log.WriteLine(FormattableString.Invariant(
            $"calls per round: {sent / (double)Math.Max(1, rounds):F1} sent, {received / (double)Math.Max(1, rounds):F1} received"));
        _log.WriteLine(FormattableString.Invariant($"virtual seconds per round: {virtualSeconds / Math.Max(1, rounds):F1}"));
        if (faults is not null) _log.WriteLine($"faults: {faults.Injected} injected, {faults.Rejoined} rejoined, {faults.FrozenTables} stalls");
        return new AndarBaharSimResult(rounds, watch.Elapsed.TotalSeconds, mismatches == 0 && checkedRounds == rounds, divergent)
        {
            Faults = faults is null ? null : (faults.Rejoined, faults.FrozenTables),
        };
    }

    /// <summary>A human leaves with the home control: every other time the master, who hands the table over.</summary>
    private static void LeaveOne(HeadlessTable table, HeadlessTableClient master, int count)
    {
        // Those at the table now: one cut off or frozen may never come back, and the last one must not go.
        var humans = table.PresentClients.Where(c => c.Me is not null && FaultInjector.AtTable(c)).ToList();
        if (humans.Count < 2) return;
        var leaver = count % 2 == 0 && humans.Contains(master) ? master : humans.First(c => c != master);
        leaver.Me!.RPC(RemoteCalls.Disconnect);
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

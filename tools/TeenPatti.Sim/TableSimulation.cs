using System.Diagnostics;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Sim;

/// <summary>
/// One table in one process: scripted humans and the bots the table generates, on a virtual clock, through the
/// in-process room service. After every hand it checks that chips are conserved and that every client's
/// records agree with the master's.
/// </summary>
public sealed class TableSimulation
{
    private const double SecondsPerHandLimit = 600;
    private const int FaultPlayerTtl = 30_000;
    private const int ProgressEvery = 1000;

    private SimOptions _options;
    private readonly TextWriter _log;

    public TableSimulation(SimOptions options, TextWriter log)
    {
        _options = options;
        _log = log;
    }

    public SimResult Run()
    {
        var time = SimTable.NewClock();
        var start = time.GetUtcNow();
        using var table = SimTable.Open(time, _options.Variant, _options.Seed, _options.FramesPerSecond, _options.Serialize,
            _options.Screens, (client, player) => new ScriptedControls(player, client.Context.Scheduler, client.Context.Random));

        int humans = _options.Variant == eTable.Private ? Math.Max(2, _options.Humans) : _options.Humans;
        int added = 0;
        FaultInjector? faults = null;
        if (_options.Faults > 0)
        {
            table.PlayerTtl = FaultPlayerTtl;
            faults = new FaultInjector(table, time, _options.Seed, _log, _options.Explain > 0 ? _log : null);
        }
        var watch = Stopwatch.StartNew();
        HeadlessTableClient? Add(string name)
        {
            var client = table.AddClient(name, _options.HumanMoney);
            if (client is not null) faults?.Watch(client);
            return client;
        }
        var first = Add("H1") ?? throw new InvalidOperationException("The first client could not open the table.");
        added++;
        int handsPlayed = 0;
        bool conserved = true;
        int divergent = 0;
        bool checkPending = false;
        first.Room.Disconnected += cause =>
        {
            if (handsPlayed < _options.Hands && cause != Rooms.Protocol.DisconnectCause.ClientRequest)
                _log.WriteLine($"the master client was disconnected: {cause}");
        };

        TableAudit? audit = null;
        TableAudit Watch(HeadlessTableClient client, bool fromNow)
        {
            var engine = client.Engine!;
            var watched = fromNow ? TableAudit.StartingNow(engine) : new TableAudit(engine);
            engine.TableFull += p => _log.WriteLine($"{p.playerData.NamePlayer} found the table full");
            engine.HandWon += (_, _) =>
            {
                // A client may hold the table again later (back from a lost link): only its latest watch counts.
                if (watched != audit) return;
                handsPlayed++;
                if (!watched.Conserved)
                {
                    if (conserved) _log.WriteLine($"hand {handsPlayed}: chips not conserved: brought {watched.Brought}, accounted {watched.Accounted}: {watched.Explain()}");
                    conserved = false;
                }
                checkPending = true;
                if (handsPlayed % ProgressEvery == 0)
                    _log.WriteLine(FormattableString.Invariant($"{handsPlayed} hands, {watch.Elapsed.TotalSeconds:F1} s, {client.Context.Scheduler.PendingCount} pending on the master"));
            };
            return watched;
        }

        var masterClient = first;
        audit = Watch(first, fromNow: false);
        var master = first.Engine!;
        int leaves = 0;

        // Other humans come once the table is going (the bots sit down first), then whenever the room is open, as
        // they would from the lobby.
        bool HumanMayCome() =>
            Present(table) < humans && (master.managerInfo.isStartedGame || handsPlayed > 0 || _options.Variant == eTable.Private)
            && RoomOpen(table);

        while (handsPlayed < _options.Hands)
        {
            bool joinRefused = false;
            while (HumanMayCome())
            {
                if (Add("H" + (++added)) is null)
                {
                    joinRefused = true;
                    break;
                }
            }
            int before = handsPlayed;
            // A table left with one human (a master who leaves takes his bots along) plays no hand until another
            // comes, so once hands are under way the wait also ends when a seat for one opens.
            if (!table.StepUntil(() => handsPlayed > before || (table.Master is { } m && m != masterClient)
                    || (handsPlayed > 0 && !joinRefused && HumanMayCome()),
                    SecondsPerHandLimit))
            {
                _log.WriteLine($"the table stopped after {handsPlayed} hands");
                _log.WriteLine(TeenPatti.Game.Json.WireJson.Serialize(master.managerInfo));
                foreach (var p in master.players)
                    _log.WriteLine($"  {p.playerData.NamePlayer} type {p.playerData.playerType} packed {p.playerData.IsPacked} money {p.playerData.Money} view {p.ViewId} bot {p.playerData.IsBot}");
                break;
            }
            if (checkPending)
            {
                checkPending = false;
                // Let every client take in the last calls of the hand before comparing.
                table.Step(1);
                // A client cut off (silent, not found out yet, or frozen) cannot know what it missed: it is compared once it is
                // back and brought up to date.
                int d = audit.CountDivergent(table.PresentClients.Where(FaultInjector.AtTable).Select(c => c.Engine!));
                if (d > 0 && divergent == 0) _log.WriteLine($"hand {handsPlayed}: {d} divergent records");
                if (d > 0 && _options.Explain > 0)
                {
                    _options = _options with { Explain = _options.Explain - 1 };
                    _log.WriteLine($"hand {handsPlayed} at {time.GetUtcNow():HH:mm:ss.f}, master {masterClient.Name}:");
                    foreach (var line in audit.DescribeDivergent(table.PresentClients.Where(FaultInjector.AtTable).Select(c => (c.Name, c.Engine!))))
                        _log.WriteLine("  " + line);
                }
                divergent += d;
                bool churned = _options.Churn > 0 && handsPlayed % _options.Churn == 0;
                if (churned) LeaveOne(table, masterClient, ++leaves);
                // Not on a hand somebody leaves: cutting off the one who stays could leave the table to nobody, and
                // a table nobody holds is gone.
                if (faults is not null && handsPlayed % _options.Faults == 0 && !churned) faults.Inject();
            }
            if (table.Master is { } now && now != masterClient)
            {
                // The table changed hands: the new master is watched from here on.
                masterClient = now;
                master = now.Engine!;
                audit = Watch(now, fromNow: true);
            }
        }
        watch.Stop();
        long sent = table.Clients.Sum(c => c.Link.CallsSent), received = table.Clients.Sum(c => c.Link.CallsReceived);
        _log.WriteLine(FormattableString.Invariant(
            $"calls per hand: {sent / (double)Math.Max(1, handsPlayed):F0} sent, {received / (double)Math.Max(1, handsPlayed):F0} received; {watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, received):F2} us per received call"));
        _log.WriteLine(FormattableString.Invariant($"virtual seconds per hand: {(time.GetUtcNow() - start).TotalSeconds / Math.Max(1, handsPlayed):F1}"));
        if (faults is not null) _log.WriteLine($"faults: {faults.Injected} injected, {faults.Rejoined} rejoined, {faults.FrozenTables} stalls");
        return new SimResult(handsPlayed, watch.Elapsed.TotalSeconds, conserved, divergent, (time.GetUtcNow() - start).TotalSeconds)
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
        leaver.Me!.RPC(TeenPatti.Game.Table.RemoteCalls.Disconnect);
    }

    private static int Present(HeadlessTable table) => table.PresentCount;

    private static bool RoomOpen(HeadlessTable table)
    {
        var room = table.Master?.Room.Room;
        return room is not null && room.IsOpen;
    }
}

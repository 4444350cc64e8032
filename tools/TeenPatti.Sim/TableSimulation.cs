using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Rules;
using TeenPatti.Table;
using TeenPatti.Table.Headless;

namespace TeenPatti.Sim;

/// <summary>
/// One table in one process: scripted humans and the bots the table generates, on a virtual clock, through the
/// in-process room service. After every hand it checks that chips are conserved and that every client's
/// records agree with the master's.
/// </summary>
public sealed class TableSimulation
{
    private const double SecondsPerHandLimit = 600;

    private readonly SimOptions _options;
    private readonly TextWriter _log;

    public TableSimulation(SimOptions options, TextWriter log)
    {
        _options = options;
        _log = log;
    }

    public SimResult Run()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var start = time.GetUtcNow();
        using var table = new HeadlessTable(time, time.Advance, _options.Variant, _options.Seed)
        {
            FramesPerSecond = _options.Fast ? 4 : 10,
        };
        table.ControlsFactory = (client, player) => new ScriptedControls(player, client.Context.Scheduler, client.Context.Random);
        table.ScreenFactory = SimScreens.Factory(table, _options.Fast);

        int humans = _options.Variant == eTable.Private ? Math.Max(2, _options.Humans) : _options.Humans;
        int added = 0;
        var first = table.AddClient("H1", _options.HumanMoney) ?? throw new InvalidOperationException("The first client could not open the table.");
        added++;
        var master = first.Table!;
        var audit = new TableAudit(master);
        int handsPlayed = 0;
        bool conserved = true;
        int divergent = 0;
        bool checkPending = false;
        master.TableFull += p => _log.WriteLine($"{p.playerData.NamePlayer} found the table full");
        master.HandWon += (_, _) =>
        {
            handsPlayed++;
            if (!audit.Conserved)
            {
                if (conserved) _log.WriteLine($"hand {handsPlayed}: chips not conserved: brought {audit.Brought}, accounted {audit.Accounted}");
                conserved = false;
            }
            checkPending = true;
        };

        var watch = Stopwatch.StartNew();
        while (handsPlayed < _options.Hands)
        {
            // Other humans come once the table is going, as they would from the lobby.
            while (added < humans && (master.managerInfo.isStartedGame || _options.Variant == eTable.Private) && RoomOpen(table) && table.AddClient("H" + (added + 1), _options.HumanMoney) is not null) added++;
            int before = handsPlayed;
            if (!table.StepUntil(() => handsPlayed > before, SecondsPerHandLimit))
            {
                _log.WriteLine($"the table stopped after {handsPlayed} hands");
                break;
            }
            if (checkPending)
            {
                checkPending = false;
                // Let every client take in the last calls of the hand before comparing.
                table.Step(1);
                int d = audit.CountDivergent(table.Clients.Where(c => !c.HasLeft).Select(c => c.Table!));
                if (d > 0 && divergent == 0) _log.WriteLine($"hand {handsPlayed}: {d} divergent records");
                divergent += d;
            }
        }
        watch.Stop();
        _log.WriteLine(FormattableString.Invariant($"virtual seconds per hand: {(time.GetUtcNow() - start).TotalSeconds / Math.Max(1, handsPlayed):F1}"));
        return new SimResult(handsPlayed, watch.Elapsed.TotalSeconds, conserved, divergent, (time.GetUtcNow() - start).TotalSeconds);
    }

    private static bool RoomOpen(HeadlessTable table)
    {
        var room = table.Master?.Room.Room;
        return room is not null && room.IsOpen;
    }
}

/*
 * Plays hands on a single table engine and measures its speed and chip accounting. Run subscribes
 * to the engine's events, opens the table and keeps running it until the wanted number of hands is
 * won or one hand fails to finish. The HandWon handler does the counting and checking, while the
 * loop only watches the count move. Two clocks are involved: a stopwatch for real speed and the
 * table's virtual clock for game time.
 */
using System.Diagnostics;
using TeenPatti.Game.Json;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Sim;

/// <summary>
/// The master client's table engine alone: its scripted human and the bots, every call fed straight back, no
/// room service and no views, the clock jumping from timer to timer. The same chip checks as the full table.
/// </summary>
public sealed class EngineOnlySimulation
{
    /// <summary>
    /// Limit given to RunUntil for each hand, not for the whole run.
    /// </summary>
    private const double SecondsPerHandLimit = 600;
    private const int ProgressEvery = 10_000;

    private readonly SimOptions _options;
    private readonly TextWriter _log;

    public EngineOnlySimulation(SimOptions options, TextWriter log)
    {
        _options = options;
        _log = log;
    }

    public SimResult Run()
    {
        var time = SimTable.NewClock();
        var start = time.GetUtcNow();
        var table = new EngineOnlyTable(time, time.Advance, _options.Variant, _options.Seed, _options.HumanMoney);
        var engine = table.Engine;
        var audit = new TableAudit(engine);
        int handsPlayed = 0;
        bool conserved = true;
        var watch = Stopwatch.StartNew();
        engine.TableFull += p => _log.WriteLine($"{p.playerData.NamePlayer} found the table full");
        // Subscribed before the table opens, so the first hand is counted too.
        engine.HandWon += (_, _) =>
        {
            handsPlayed++;
            // The flag never goes back to true: if hand 3 is off and hand 4 balances, the run
            // still reports a failure, and only hand 3 is logged.
            if (!audit.Conserved)
            {
                if (conserved) _log.WriteLine($"hand {handsPlayed}: chips not conserved: brought {audit.Brought}, accounted {audit.Accounted}");
                conserved = false;
            }
            if (handsPlayed % ProgressEvery == 0)
                _log.WriteLine(FormattableString.Invariant($"{handsPlayed} hands, {watch.Elapsed.TotalSeconds:F1} s, {table.Context.Scheduler.PendingCount} pending"));
        };

        table.Open();
        while (handsPlayed < _options.Hands)
        {
            // The count is captured so that the wait ends at the next win. A false return means no
            // hand was won within the limit; the engine's state is then dumped and the result
            // carries the smaller count.
            int before = handsPlayed;
            if (!table.RunUntil(() => handsPlayed > before, SecondsPerHandLimit))
            {
                _log.WriteLine($"the table stopped after {handsPlayed} hands");
                _log.WriteLine(WireJson.Serialize(engine.managerInfo));
                break;
            }
        }
        // Stopped before the summary, so the closing work does not count as playing time.
        // Math.Max(1, ...) keeps the averages finite when no hand was played.
        watch.Stop();
        var room = table.Room;
        _log.WriteLine(FormattableString.Invariant(
            $"calls per hand: {room.CallsSent / (double)Math.Max(1, handsPlayed):F0} sent, {room.CallsReceived / (double)Math.Max(1, handsPlayed):F0} received; {watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, room.CallsReceived):F2} us per received call"));
        double virtualSeconds = (time.GetUtcNow() - start).TotalSeconds;
        _log.WriteLine(FormattableString.Invariant($"virtual seconds per hand: {virtualSeconds / Math.Max(1, handsPlayed):F1}; {table.Frames / (double)Math.Max(1, handsPlayed):F1} frames per hand"));
        // Divergence is counted once here, over the single engine, whereas chips were checked
        // after every hand.
        return new SimResult(handsPlayed, watch.Elapsed.TotalSeconds, conserved, audit.CountDivergent([engine]), virtualSeconds);
    }
}

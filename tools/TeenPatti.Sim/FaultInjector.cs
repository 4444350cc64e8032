using TeenPatti.Client.Table;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Sim;

/// <summary>
/// The simulator's network faults: on demand, a random human's link drops or goes silent, or the master client
/// freezes (not stepped while the clock runs), each for 1 to 40 s; a dropped or silent client's network stays out
/// that long, so it comes back within the room's player time to live or after it. Counts the clients that got back
/// in and the stalls: spells of no progress (no turn, no hand won) longer than the table's longest timer.
/// </summary>
public sealed class FaultInjector
{
    /// <summary>The longest timer of a hand (a turn, a side show's answer: 50.4 s; an Andar Bahar betting step runs the
    /// same turn timer), with a second of slack for the frames.</summary>
    public static readonly TimeSpan StallAfter = TimeSpan.FromSeconds(LocalPlayerPun.SideShowAnswerSeconds + 1);

    private const double MaxFaultSeconds = 40;

    private readonly HeadlessTable _table;
    private readonly TimeProvider _time;
    private readonly Random _random;
    private readonly TextWriter _log;
    private readonly TextWriter? _trace;
    private readonly List<(HeadlessTableClient Client, DateTimeOffset Until)> _frozen = new();
    private DateTimeOffset _lastProgress;
    private bool _stalled;

    public FaultInjector(HeadlessTable table, TimeProvider time, long seed, TextWriter log, TextWriter? trace)
    {
        _table = table;
        _time = time;
        _random = new Random(unchecked((int)seed * 7919 + 17));
        _log = log;
        _trace = trace;
        _lastProgress = time.GetUtcNow();
        // A frozen client comes back at the start of a frame, so nobody looks at it before it has run one.
        table.FrameStarting += Thaw;
        table.FrameRan += CheckProgress;
    }

    /// <summary>Clients that lost their link and got back into the room as the same actor.</summary>
    public int Rejoined { get; private set; }

    /// <summary>Stalls: the table made no progress for longer than <see cref="StallAfter"/>.</summary>
    public int FrozenTables { get; private set; }

    public int Injected { get; private set; }

    /// <summary>Counts this client's rejoins and its table's progress (turns, wins, Andar Bahar steps, bets and results are the master's).</summary>
    public void Watch(HeadlessTableClient client)
    {
        client.Room.Rejoined += () => Rejoined++;
        var engine = client.Engine!;
        engine.RoundStateChanged += Progress;
        engine.HandWon += (_, _) => Progress();
        engine.AndarBaharBetBooked += (_, _, _) => Progress();
        engine.AndarBaharRoundEnded += _ => Progress();
        engine.AndarBaharRoundRefunded += Progress;
    }

    /// <summary>One fault now, on a human still at the table (or its master).</summary>
    public void Inject()
    {
        var humans = _table.PresentClients.Where(c => c.Me is not null && !c.IsFrozen && c.Room.InRoom).ToList();
        if (humans.Count == 0) return;
        var outage = TimeSpan.FromSeconds(1 + (_random.NextDouble() * (MaxFaultSeconds - 1)));
        Injected++;
        switch (_random.Next(3))
        {
            case 0:
                var dropped = humans[_random.Next(humans.Count)];
                dropped.Drop(outage, _time);
                Trace($"{dropped.Name} dropped", outage);
                break;
            case 1:
                var silent = humans[_random.Next(humans.Count)];
                silent.GoSilent(outage, _time);
                Trace($"{silent.Name} silent", outage);
                break;
            default:
                if (_table.Master is not { } master) return;
                master.IsFrozen = true;
                _frozen.Add((master, _time.GetUtcNow() + outage));
                Trace($"{master.Name} (master) frozen", outage);
                break;
        }
    }

    private void Trace(string what, TimeSpan outage) =>
        _trace?.WriteLine(FormattableString.Invariant($"fault at {_time.GetUtcNow():HH:mm:ss.f}: {what} for {outage.TotalSeconds:F1} s"));

    private void Progress()
    {
        _lastProgress = _time.GetUtcNow();
        _stalled = false;
    }

    /// <summary>At the table now: in its room, running, on a link that works and brought up to date.</summary>
    public static bool AtTable(HeadlessTableClient c) =>
        c.Room.InRoom && !c.IsFrozen && !c.Transport.IsSilent && c.Engine is { IsReconnecting: false };

    private void Thaw()
    {
        var now = _time.GetUtcNow();
        for (int i = _frozen.Count - 1; i >= 0; i--)
        {
            if (_frozen[i].Until > now) continue;
            _frozen[i].Client.IsFrozen = false;
            _frozen.RemoveAt(i);
        }
    }

    private void CheckProgress()
    {
        var now = _time.GetUtcNow();
        if (!_stalled && now - _lastProgress > StallAfter)
        {
            _stalled = true;
            FrozenTables++;
            _log.WriteLine(FormattableString.Invariant($"no progress for {StallAfter.TotalSeconds:F1} s at {now:HH:mm:ss} (virtual)"));
        }
    }
}

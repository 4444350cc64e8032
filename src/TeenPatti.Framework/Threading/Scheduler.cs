using System.Collections;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace TeenPatti.Framework.Threading;

/// <summary>
/// Delayed calls and coroutines of one game client, by name per owner object, on scaled game time.
/// Ordering: entries run by due time, and entries due at the same time in the order they were scheduled.
/// Anything scheduled while a frame runs (or between frames) runs at the earliest in the next frame, even
/// with a delay of zero; a coroutine is stepped at once by <see cref="StartCoroutine(object, string, IEnumerator)"/>
/// up to its first yield. Exceptions of calls and coroutines are logged and reported through
/// <see cref="Faulted"/>; a coroutine that throws ends. Game thread only.
/// </summary>
public sealed class Scheduler
{
    private readonly GameClock _clock;
    private readonly ILogger _log;
    private readonly PriorityQueue<(ITimed Target, long Seq, long MinFrame), (long Due, long Seq)> _timeline = new();
    private readonly List<((ITimed Target, long Seq, long MinFrame) Entry, (long Due, long Seq) Priority)> _deferred = new();
    private readonly Dictionary<object, OwnerEntries> _owners = new(ReferenceEqualityComparer.Instance);
    private List<Coroutine> _fixedWaiters = new();
    private List<Coroutine> _fixedWaitersSpare = new();
    private long _seq;
    private int _stale;

    /// <summary>A scheduler on <paramref name="clock"/>'s scaled time; <paramref name="logger"/> receives the exceptions of calls and coroutines.</summary>
    public Scheduler(GameClock clock, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _log = logger ?? NullLogger.Instance;
    }

    /// <summary>Raised with every exception a call or coroutine threw, after it was logged.</summary>
    public event Action<Exception>? Faulted;

    /// <summary>Runs <paramref name="action"/> once, <paramref name="delaySeconds"/> of game time from now.</summary>
    public ScheduledCall Invoke(object owner, string name, double delaySeconds, Action action)
        => Add(owner, name, delaySeconds, 0, action);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delaySeconds"/>, then every <paramref name="repeatSeconds"/>
    /// on a steady cadence (a long frame runs every missed repetition, in time order).</summary>
    public ScheduledCall InvokeRepeating(object owner, string name, double delaySeconds, double repeatSeconds, Action action)
    {
        if (!(repeatSeconds > 0) || double.IsInfinity(repeatSeconds))
            throw new ArgumentOutOfRangeException(nameof(repeatSeconds), repeatSeconds, "The repeat interval must be positive.");
        return Add(owner, name, delaySeconds, Math.Max(1, _clock.TicksFromSeconds(repeatSeconds)), action);
    }

    /// <summary>Cancels every pending call of <paramref name="owner"/> named <paramref name="name"/>.</summary>
    public void CancelInvoke(object owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(name);
        if (!_owners.TryGetValue(owner, out var entries)) return;
        foreach (var call in entries.Calls.ToArray())
            if (call.Name == name) call.Cancel();
    }

    /// <summary>Cancels every pending call of <paramref name="owner"/>.</summary>
    public void CancelInvoke(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_owners.TryGetValue(owner, out var entries)) return;
        foreach (var call in entries.Calls.ToArray()) call.Cancel();
    }

    /// <summary>Whether a call of <paramref name="owner"/> named <paramref name="name"/> is pending (a one-shot call
    /// no longer counts while it runs).</summary>
    public bool IsInvoking(object owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(name);
        if (!_owners.TryGetValue(owner, out var entries)) return false;
        foreach (var call in entries.Calls)
            if (call.Name == name) return true;
        return false;
    }

    /// <summary>Whether any call of <paramref name="owner"/> is pending.</summary>
    public bool IsInvoking(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return _owners.TryGetValue(owner, out var entries) && entries.Calls.Count > 0;
    }

    /// <summary>Starts a coroutine under a name; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(object owner, string name, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Start(owner, name, routine);
    }

    /// <summary>Starts a coroutine without a name (stop it through its handle or with <see cref="StopAllCoroutines"/>).</summary>
    public Coroutine StartCoroutine(object owner, IEnumerator routine) => Start(owner, null, routine);

    /// <summary>Stops every coroutine of <paramref name="owner"/> started under <paramref name="name"/>.</summary>
    public void StopCoroutine(object owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(name);
        if (!_owners.TryGetValue(owner, out var entries)) return;
        foreach (var coroutine in entries.Coroutines.ToArray())
            if (coroutine.Name == name) coroutine.Stop();
    }

    /// <summary>Stops one coroutine; null is ignored.</summary>
    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    /// <summary>Stops every coroutine of <paramref name="owner"/>.</summary>
    public void StopAllCoroutines(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_owners.TryGetValue(owner, out var entries)) return;
        foreach (var coroutine in entries.Coroutines.ToArray()) coroutine.Stop();
    }

    /// <summary>Whether a coroutine of <paramref name="owner"/> named <paramref name="name"/> is running.</summary>
    public bool IsCoroutineRunning(object owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(name);
        if (!_owners.TryGetValue(owner, out var entries)) return false;
        foreach (var coroutine in entries.Coroutines)
            if (coroutine.Name == name) return true;
        return false;
    }

    /// <summary>Cancels the calls and stops the coroutines of an owner that goes away.</summary>
    public void CancelAll(object owner)
    {
        CancelInvoke(owner);
        StopAllCoroutines(owner);
    }

    /// <summary>Pending calls and running coroutines, all owners together.</summary>
    public int PendingCount
    {
        get
        {
            int count = 0;
            foreach (var entries in _owners.Values) count += entries.Calls.Count + entries.Coroutines.Count;
            return count;
        }
    }

    /// <summary>
    /// Game time from now until the earliest pending call or coroutine wait is due (zero when one is due already),
    /// or null when nothing waits: a driver on virtual time can jump the clock straight there.
    /// </summary>
    public TimeSpan? TimeToNextDue()
    {
        while (_timeline.TryPeek(out var entry, out var priority))
        {
            if (entry.Target.IsCurrent(entry.Seq)) return _clock.TimeSpanFromTicks(Math.Max(0, priority.Due - _clock.Ticks));
            _timeline.Dequeue();
        }
        return null;
    }

    /// <summary>Runs the calls and resumes the coroutines that are due; the loop calls this once per frame.</summary>
    public void Update()
    {
        long now = _clock.Ticks;
        long frame = _clock.FrameCount;
        try
        {
            while (_timeline.TryPeek(out var entry, out var priority) && priority.Due <= now)
            {
                _timeline.Dequeue();
                if (!entry.Target.IsCurrent(entry.Seq)) continue;
                if (entry.MinFrame > frame)
                {
                    _deferred.Add((entry, priority));
                    continue;
                }
                entry.Target.Fire(entry.Seq);
            }
        }
        finally
        {
            // Even when a fault handler throws, what was set aside for the next frame goes back.
            foreach (var (entry, priority) in _deferred) _timeline.Enqueue(entry, priority);
            _deferred.Clear();
        }
    }

    /// <summary>Resumes the coroutines waiting for a fixed-rate step; the loop calls this after each step's callbacks.</summary>
    public void UpdateFixedStep()
    {
        if (_fixedWaiters.Count == 0) return;
        var waiting = _fixedWaiters;
        _fixedWaiters = _fixedWaitersSpare;
        foreach (var coroutine in waiting) coroutine.ResumeAfterFixedStep();
        waiting.Clear();
        _fixedWaitersSpare = waiting;
    }

    internal long ScheduleAfter(ITimed target, double seconds)
        => Enqueue(target, _clock.Ticks + _clock.TicksFromSeconds(seconds), _clock.FrameCount + 1);

    internal long ScheduleNextFrame(ITimed target) => Enqueue(target, _clock.Ticks, _clock.FrameCount + 1);

    /// <summary>Due now and eligible in the frame under way (or the next one when between frames).</summary>
    internal long ScheduleNow(ITimed target) => Enqueue(target, _clock.Ticks, _clock.FrameCount);

    internal void AddFixedWaiter(Coroutine coroutine) => _fixedWaiters.Add(coroutine);

    /// <summary>An entry still in the timeline will never fire. Game code cancels and re-arms long time-outs
    /// every turn, so once dead entries outnumber live ones the timeline is rebuilt without them.</summary>
    internal void NoteStale()
    {
        if (++_stale <= 64 || _stale <= _timeline.Count / 2) return;
        var live = _timeline.UnorderedItems.Where(item => item.Element.Target.IsCurrent(item.Element.Seq)).ToArray();
        _timeline.Clear();
        _timeline.EnqueueRange(live);
        _stale = 0;
    }

    /// <summary>Entries in the timeline, dead ones included until they are swept.</summary>
    internal int TimelineCount => _timeline.Count;

    internal void Fire(ScheduledCall call)
    {
        if (call.RepeatTicks > 0)
        {
            // Rescheduled before the action runs, so a cancel from inside the action holds.
            call.DueTicks += call.RepeatTicks;
            call.Seq = Enqueue(call, call.DueTicks, _clock.FrameCount);
        }
        else
        {
            call.MarkDone();
            Forget(call);
        }
        try
        {
            call.Action();
        }
        catch (Exception e)
        {
            _log.LogError(e, "Scheduled call {Name} of {Owner} threw", call.Name, call.Owner);
            Faulted?.Invoke(e);
        }
    }

    internal void Forget(ScheduledCall call)
    {
        call.MarkDone();
        if (_owners.TryGetValue(call.Owner, out var entries))
        {
            entries.Calls.Remove(call);
            if (entries.IsEmpty) _owners.Remove(call.Owner);
        }
    }

    internal void Forget(Coroutine coroutine)
    {
        if (_owners.TryGetValue(coroutine.Owner, out var entries))
        {
            entries.Coroutines.Remove(coroutine);
            if (entries.IsEmpty) _owners.Remove(coroutine.Owner);
        }
    }

    internal void ReportFault(Exception e, Coroutine coroutine)
    {
        _log.LogError(e, "Coroutine {Name} of {Owner} threw", coroutine.Name ?? "(unnamed)", coroutine.Owner);
        Faulted?.Invoke(e);
    }

    private ScheduledCall Add(object owner, string name, double delaySeconds, long repeatTicks, Action action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(action);
        var call = new ScheduledCall(this, owner, name, action, repeatTicks);
        call.DueTicks = _clock.Ticks + _clock.TicksFromSeconds(delaySeconds);
        call.Seq = Enqueue(call, call.DueTicks, _clock.FrameCount + 1);
        EntriesOf(owner).Calls.Add(call);
        return call;
    }

    private Coroutine Start(object owner, string? name, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, owner, name, routine);
        EntriesOf(owner).Coroutines.Add(coroutine);
        coroutine.Step();
        return coroutine;
    }

    private OwnerEntries EntriesOf(object owner)
    {
        if (!_owners.TryGetValue(owner, out var entries))
        {
            entries = new OwnerEntries();
            _owners.Add(owner, entries);
        }
        return entries;
    }

    private long Enqueue(ITimed target, long due, long minFrame)
    {
        long seq = ++_seq;
        _timeline.Enqueue((target, seq, minFrame), (due, seq));
        return seq;
    }

    private sealed class OwnerEntries
    {
        public readonly List<ScheduledCall> Calls = new();
        public readonly List<Coroutine> Coroutines = new();

        public bool IsEmpty => Calls.Count == 0 && Coroutines.Count == 0;
    }
}

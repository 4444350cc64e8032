using System.Collections;

namespace TeenPatti.Framework.Threading;

/// <summary>
/// A running coroutine: an iterator stepped by the scheduler, resumed according to what it yields
/// (<c>null</c>, <see cref="WaitForSeconds"/>, <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>,
/// another <see cref="Coroutine"/>, or a nested <see cref="IEnumerator"/> that runs to completion first).
/// </summary>
public sealed class Coroutine : ITimed
{
    private readonly Scheduler _scheduler;
    private readonly List<IEnumerator> _stack = new(2);
    private List<Coroutine>? _waiters;
    private WaitUntil? _condition;
    private bool _stepping;
    private bool _stopRequested;

    internal Coroutine(Scheduler scheduler, object owner, string? name, IEnumerator routine)
    {
        _scheduler = scheduler;
        Owner = owner;
        Name = name;
        _stack.Add(routine);
    }

    /// <summary>The object it was started for; the scheduler's stop-by-name and cancel-all look-ups go by it.</summary>
    public object Owner { get; }

    /// <summary>The name it was started under; null when started without one.</summary>
    public string? Name { get; }

    /// <summary>True until the routine has ended, was stopped or threw.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Stops the routine; safe from inside itself, from another routine, and more than once.</summary>
    public void Stop()
    {
        if (!IsRunning || _stopRequested) return;
        _stopRequested = true;
        // An iterator must not be disposed while its MoveNext is on the stack; the step loop finishes it.
        if (_stepping) return;
        bool inTimeline = WaitSeq != 0;
        Finish();
        if (inTimeline) _scheduler.NoteStale();
    }

    internal long WaitSeq { get; private set; }

    bool ITimed.IsCurrent(long seq) => IsRunning && seq == WaitSeq;

    void ITimed.Fire(long seq)
    {
        if (_condition is { } condition)
        {
            bool met;
            try
            {
                met = condition.Condition();
            }
            catch (Exception e)
            {
                Finish();
                _scheduler.ReportFault(e, this);
                return;
            }
            if (!met)
            {
                WaitSeq = _scheduler.ScheduleNextFrame(this);
                return;
            }
            _condition = null;
        }
        Step();
    }

    internal void ResumeAfterFixedStep()
    {
        if (IsRunning) Step();
    }

    internal void Step()
    {
        if (!IsRunning || _stepping) return;
        _stepping = true;
        try
        {
            while (true)
            {
                IEnumerator top = _stack[^1];
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    Finish();
                    _scheduler.ReportFault(e, this);
                    return;
                }
                if (_stopRequested)
                {
                    Finish();
                    return;
                }
                if (!moved)
                {
                    _stack.RemoveAt(_stack.Count - 1);
                    DisposeQuietly(top);
                    if (_stack.Count == 0)
                    {
                        Finish();
                        return;
                    }
                    continue;
                }
                bool waiting;
                try
                {
                    waiting = Await(top.Current);
                }
                catch (Exception e)
                {
                    Finish();
                    _scheduler.ReportFault(e, this);
                    return;
                }
                if (waiting) return;
            }
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine goes on at once.</summary>
    private bool Await(object? yielded)
    {
        switch (yielded)
        {
            case WaitForSeconds wait:
                WaitSeq = _scheduler.ScheduleAfter(this, wait.Seconds);
                return true;
            case WaitForFixedUpdate:
                WaitSeq = 0;
                _scheduler.AddFixedWaiter(this);
                return true;
            case WaitUntil until:
                _condition = until;
                WaitSeq = _scheduler.ScheduleNextFrame(this);
                return true;
            case IEnumerator nested:
                _stack.Add(nested);
                return false;
            case Coroutine other when ReferenceEquals(other, this):
                throw new InvalidOperationException("A coroutine cannot wait for itself.");
            case Coroutine other:
                if (!other.IsRunning) return false;
                WaitSeq = 0;
                (other._waiters ??= new()).Add(this);
                return true;
            default:
                // null and anything unknown: the next frame.
                WaitSeq = _scheduler.ScheduleNextFrame(this);
                return true;
        }
    }

    private void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _condition = null;
        for (int i = _stack.Count - 1; i >= 0; i--) DisposeQuietly(_stack[i]);
        _stack.Clear();
        _scheduler.Forget(this);
        if (_waiters is { } waiters)
        {
            _waiters = null;
            foreach (var waiter in waiters)
                if (waiter.IsRunning) waiter.WaitSeq = _scheduler.ScheduleNow(waiter);
        }
    }

    private void DisposeQuietly(IEnumerator routine)
    {
        if (routine is not IDisposable disposable) return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            _scheduler.ReportFault(e, this);
        }
    }
}

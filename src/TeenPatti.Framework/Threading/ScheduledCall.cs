namespace TeenPatti.Framework.Threading;

/// <summary>A delayed (or repeating) call made with <see cref="Scheduler.Invoke"/>; cancel it through this handle.</summary>
public sealed class ScheduledCall : ITimed
{
    private readonly Scheduler _scheduler;

    internal ScheduledCall(Scheduler scheduler, object owner, string name, Action action, long repeatTicks)
    {
        _scheduler = scheduler;
        Owner = owner;
        Name = name;
        Action = action;
        RepeatTicks = repeatTicks;
    }

    /// <summary>The object it was scheduled for; cancel-by-name and cancel-all look-ups go by it.</summary>
    public object Owner { get; }

    /// <summary>The name it was scheduled under, unique or not; cancel-by-name cancels every call of the owner with it.</summary>
    public string Name { get; }

    /// <summary>True until the call has run (a one-shot call) or was cancelled.</summary>
    public bool IsPending { get; private set; } = true;

    /// <summary>True when the call was cancelled before it ran.</summary>
    public bool IsCancelled { get; private set; }

    internal Action Action { get; }

    internal long RepeatTicks { get; }

    internal long Seq { get; set; }

    internal long DueTicks { get; set; }

    /// <summary>Cancels the call if it has not run yet; a repeating call stops repeating. Safe to call twice.</summary>
    public void Cancel()
    {
        if (!IsPending) return;
        IsCancelled = true;
        _scheduler.Forget(this);
        _scheduler.NoteStale();
    }

    internal void MarkDone() => IsPending = false;

    bool ITimed.IsCurrent(long seq) => IsPending && seq == Seq;

    void ITimed.Fire(long seq) => _scheduler.Fire(this);
}

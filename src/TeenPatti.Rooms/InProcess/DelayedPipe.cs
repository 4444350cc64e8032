namespace TeenPatti.Rooms.InProcess;

/// <summary>
/// A one-way FIFO link with a delay on the injected clock: each item runs when due, never before one posted
/// earlier. With no delay and nothing waiting, an item runs at once in the caller.
/// </summary>
internal sealed class DelayedPipe : IDisposable
{
    private readonly object gate = new();
    private readonly TimeProvider time;
    private readonly Queue<(long Due, Action Action)> waiting = new();
    private ITimer? timer; // made on first use: most links never delay, and every timer costs the clock on each advance
    private long lastDue;
    private bool disposed;

    public DelayedPipe(TimeProvider time)
    {
        this.time = time;
    }

    public TimeSpan Delay { get; set; }

    public void Post(Action action)
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            var now = time.GetTimestamp();
            if (Delay <= TimeSpan.Zero && waiting.Count == 0)
            {
                // Run under the lock: posts from several threads keep the order they took the lock in.
                action();
                return;
            }

            var due = Math.Max(now + (long)(Delay.TotalSeconds * time.TimestampFrequency), lastDue);
            lastDue = due;
            waiting.Enqueue((due, action));
            if (waiting.Count == 1)
            {
                Arm(due, now);
            }
        }
    }

    /// <summary>Forgets everything still in flight.</summary>
    public void Clear()
    {
        lock (gate)
        {
            waiting.Clear();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            waiting.Clear();
        }

        timer?.Dispose();
    }

    private void Flush()
    {
        lock (gate)
        {
            var now = time.GetTimestamp();
            while (waiting.Count > 0 && waiting.Peek().Due <= now)
            {
                waiting.Dequeue().Action();
            }

            if (waiting.Count > 0)
            {
                Arm(waiting.Peek().Due, now);
            }
        }
    }

    private void Arm(long due, long now)
    {
        var wait = TimeSpan.FromSeconds(Math.Max(0, due - now) / (double)time.TimestampFrequency);
        timer ??= time.CreateTimer(_ => Flush(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        timer.Change(wait, Timeout.InfiniteTimeSpan);
    }
}

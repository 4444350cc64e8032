namespace TeenPatti.Rooms.InProcess;

/// <summary>
/// A one-way FIFO link with a delay on the injected clock: each item runs when due, never before one posted
/// earlier. With no delay and nothing waiting, an item runs at once in the caller.
/// </summary>
internal sealed class DelayedPipe : IDisposable
{
    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly Queue<(long Due, Action Action)> _waiting = new();
    private ITimer? _timer; // made on first use: most links never delay, and every timer costs the clock on each advance
    private long _lastDue;
    private bool _disposed;

    public DelayedPipe(TimeProvider time)
    {
        _time = time;
    }

    public TimeSpan Delay { get; set; }

    public void Post(Action action)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            var now = _time.GetTimestamp();
            if (Delay <= TimeSpan.Zero && _waiting.Count == 0)
            {
                // Run under the lock: posts from several threads keep the order they took the lock in.
                action();
                return;
            }

            var due = Math.Max(now + (long)(Delay.TotalSeconds * _time.TimestampFrequency), _lastDue);
            _lastDue = due;
            _waiting.Enqueue((due, action));
            if (_waiting.Count == 1)
            {
                Arm(due, now);
            }
        }
    }

    /// <summary>Forgets everything still in flight.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _waiting.Clear();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _waiting.Clear();
        }

        _timer?.Dispose();
    }

    private void Flush()
    {
        lock (_gate)
        {
            var now = _time.GetTimestamp();
            while (_waiting.Count > 0 && _waiting.Peek().Due <= now)
            {
                _waiting.Dequeue().Action();
            }

            if (_waiting.Count > 0)
            {
                Arm(_waiting.Peek().Due, now);
            }
        }
    }

    private void Arm(long due, long now)
    {
        var wait = TimeSpan.FromSeconds(Math.Max(0, due - now) / (double)_time.TimestampFrequency);
        _timer ??= _time.CreateTimer(_ => Flush(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _timer.Change(wait, Timeout.InfiniteTimeSpan);
    }
}

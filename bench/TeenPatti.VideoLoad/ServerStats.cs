using System.Diagnostics;
using System.Globalization;

namespace TeenPatti.VideoLoad;

/// <summary>
/// What the server process did between two "stats" commands: collections and their pauses, pool work items, and
/// how long the pool's queue got (sampled every millisecond on a thread of its own).
/// </summary>
public sealed class ServerStats
{
    public const string Command = "stats";
    private readonly object _gate = new();
    private long _maxPending;
    private long _samples;
    private long _pendingSum;
    private int _gc0 = GC.CollectionCount(0), _gc1 = GC.CollectionCount(1), _gc2 = GC.CollectionCount(2);
    private TimeSpan _pause = GC.GetTotalPauseDuration();
    private long _items = ThreadPool.CompletedWorkItemCount;
    private long _started = Stopwatch.GetTimestamp();

    public ServerStats()
    {
        new Thread(Sample) { IsBackground = true, Name = "stats" }.Start();
    }

    private void Sample()
    {
        while (true)
        {
            long pending = ThreadPool.PendingWorkItemCount;
            lock (_gate)
            {
                _maxPending = Math.Max(_maxPending, pending);
                _pendingSum += pending;
                _samples++;
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>The figures since the last call, as one line; starts the next interval.</summary>
    public string Take()
    {
        lock (_gate)
        {
            double seconds = Stopwatch.GetElapsedTime(_started).TotalSeconds;
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            var pause = GC.GetTotalPauseDuration();
            long items = ThreadPool.CompletedWorkItemCount;
            string line = string.Create(CultureInfo.InvariantCulture,
                $"stats s={seconds:F1} gc0={gc0 - _gc0} gc1={gc1 - _gc1} gc2={gc2 - _gc2} pause_ms={(pause - _pause).TotalMilliseconds:F1} pool_items_per_s={(items - _items) / seconds:F0} pool_threads={ThreadPool.ThreadCount} pending_mean={(double)_pendingSum / Math.Max(1, _samples):F1} pending_max={_maxPending} alloc_MB={GC.GetTotalAllocatedBytes() / 1e6:F0}");
            (_gc0, _gc1, _gc2, _pause, _items, _started) = (gc0, gc1, gc2, pause, items, Stopwatch.GetTimestamp());
            _maxPending = _pendingSum = _samples = 0;
            return line;
        }
    }
}

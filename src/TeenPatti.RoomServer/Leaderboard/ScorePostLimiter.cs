using System.Collections.Concurrent;

namespace TeenPatti.RoomServer.Leaderboard;

/// <summary>At most a few score posts per player a minute, so one token cannot flood the board's file.</summary>
public sealed class ScorePostLimiter
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly ConcurrentDictionary<string, Counter> _counters = new(StringComparer.Ordinal);
    private readonly int _perMinute;
    private long _lastSweep;

    public ScorePostLimiter(int perMinute) => _perMinute = Math.Max(1, perMinute);

    /// <summary>True when <paramref name="player"/> may post now; counts the post.</summary>
    public bool TryTake(string player, DateTimeOffset now)
    {
        Sweep(now);
        var counter = _counters.GetOrAdd(player, _ => new Counter());
        lock (counter)
        {
            if (now - counter.WindowStart >= Window)
            {
                counter.WindowStart = now;
                counter.Count = 0;
            }
            if (counter.Count >= _perMinute)
                return false;
            counter.Count++;
            return true;
        }
    }

    // Players who have not posted for a window are forgotten, so the table stays as small as the active players.
    private void Sweep(DateTimeOffset now)
    {
        long ticks = now.UtcTicks;
        long last = Interlocked.Read(ref _lastSweep);
        if (ticks - last < Window.Ticks || Interlocked.CompareExchange(ref _lastSweep, ticks, last) != last)
            return;
        foreach (var (player, counter) in _counters)
        {
            bool stale;
            lock (counter)
                stale = now - counter.WindowStart >= Window;
            if (stale)
                _counters.TryRemove(player, out _);
        }
    }

    private sealed class Counter
    {
        public DateTimeOffset WindowStart = DateTimeOffset.MinValue;
        public int Count;
    }
}

using System.Diagnostics;

namespace TeenPatti.LoadTest;

/// <summary>Thread-safe latency histogram in 10 microsecond buckets up to 5 s (slower samples go in the last).</summary>
public sealed class LatencyHistogram
{
    private const double BucketMicros = 10;
    private readonly long[] _buckets = new long[500_000];
    private long _count;
    private long _maxTicks;

    public long Count => Interlocked.Read(ref _count);

    public void RecordTicks(long elapsedTicks)
    {
        if (elapsedTicks < 0) elapsedTicks = 0;
        var micros = elapsedTicks * 1_000_000.0 / Stopwatch.Frequency;
        var index = (int)Math.Min(_buckets.Length - 1, micros / BucketMicros);
        Interlocked.Increment(ref _buckets[index]);
        Interlocked.Increment(ref _count);
        long seen;
        while (elapsedTicks > (seen = Interlocked.Read(ref _maxTicks)) &&
               Interlocked.CompareExchange(ref _maxTicks, elapsedTicks, seen) != seen) { }
    }

    public double MaxMs => Interlocked.Read(ref _maxTicks) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The latency in milliseconds under which <paramref name="fraction"/> of samples fall (bucket top).</summary>
    public double PercentileMs(double fraction)
    {
        var total = Count;
        if (total == 0) return double.NaN;
        var rank = (long)Math.Ceiling(total * fraction);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += Interlocked.Read(ref _buckets[i]);
            if (seen >= rank) return (i + 1) * BucketMicros / 1000.0;
        }
        return MaxMs;
    }
}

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

    /// <summary>The samples as text (bucket:count, the empty ones left out), for another process to add up.</summary>
    public string Dump()
    {
        var parts = new List<string>();
        for (var i = 0; i < _buckets.Length; i++)
        {
            var n = Interlocked.Read(ref _buckets[i]);
            if (n > 0) parts.Add($"{i}:{n}");
        }
        return $"{Interlocked.Read(ref _maxTicks)};{string.Join(',', parts)}";
    }

    /// <summary>Adds what <see cref="Dump"/> wrote in another process.</summary>
    public void Add(string dump)
    {
        var (max, buckets) = (dump.Split(';')[0], dump.Split(';')[1]);
        foreach (var part in buckets.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (index, n) = (int.Parse(part.Split(':')[0]), long.Parse(part.Split(':')[1]));
            Interlocked.Add(ref _buckets[index], n);
            Interlocked.Add(ref _count, n);
        }
        var ticks = long.Parse(max);
        long seen;
        while (ticks > (seen = Interlocked.Read(ref _maxTicks)) &&
               Interlocked.CompareExchange(ref _maxTicks, ticks, seen) != seen) { }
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

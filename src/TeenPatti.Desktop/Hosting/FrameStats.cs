using System.Diagnostics;

namespace TeenPatti.Desktop.Hosting;

/// <summary>Start-up and frame-rate figures of this run, reported on exit of a screenshot run.</summary>
public sealed class FrameStats
{
    // Time between presented frames in half milliseconds, the last bucket for everything longer.
    private const int Buckets = 400;
    private readonly int[] _intervals = new int[Buckets];
    // Time from a frame's update starting to its picture presented (the work of a frame, waits left out), same buckets.
    private readonly int[] _busy = new int[Buckets];
    private long _workStart;
    private readonly Stopwatch _measured = new();
    private long _lastPresent;
    private long _allocatedAtStart;
    private int _framesAtStart;

    public int Frames { get; private set; }

    /// <summary>The frame from which the rate, the allocations and the frame times are counted (the first by default).</summary>
    public int MeasureFrom { get; init; } = 1;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; set; }

    /// <summary>Milliseconds from process start to the first presented frame.</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>Frames counted since <see cref="MeasureFrom"/>.</summary>
    public int MeasuredFrames => _measured.IsRunning ? Frames - _framesAtStart : 0;

    /// <summary>Frames per second since <see cref="MeasureFrom"/>.</summary>
    public double FramesPerSecond => MeasuredFrames > 0 && _measured.Elapsed.TotalSeconds > 0 ? MeasuredFrames / _measured.Elapsed.TotalSeconds : 0;

    /// <summary>Managed bytes allocated per frame since <see cref="MeasureFrom"/>, on average.</summary>
    public double AllocatedPerFrame => MeasuredFrames > 0 ? (GC.GetTotalAllocatedBytes() - _allocatedAtStart) / (double)MeasuredFrames : 0;

    /// <summary>Frames that came more than half a 60th of a second late (a frame of a 60 Hz display missed).</summary>
    public int LateFrames { get; private set; }

    /// <summary>A frame's work begins (its first update since the last picture presented).</summary>
    public void WorkStarted()
    {
        if (_workStart == 0)
            _workStart = Stopwatch.GetTimestamp();
    }

    public void FramePresented()
    {
        Frames++;
        long now = Stopwatch.GetTimestamp();
        if (_measured.IsRunning && _workStart != 0)
            _busy[Math.Min(Buckets - 1, (int)(Stopwatch.GetElapsedTime(_workStart, now).TotalMilliseconds * 2))]++;
        _workStart = 0;
        if (Frames == 1)
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (Frames == MeasureFrom)
        {
            _allocatedAtStart = GC.GetTotalAllocatedBytes();
            _framesAtStart = Frames;
            _measured.Start();
        }
        else if (_measured.IsRunning)
        {
            double ms = Stopwatch.GetElapsedTime(_lastPresent, now).TotalMilliseconds;
            _intervals[Math.Min(Buckets - 1, (int)(ms * 2))]++;
            if (ms > 1000.0 / 60 * 1.5)
                LateFrames++;
        }

        _lastPresent = now;
    }

    /// <summary>The time between presented frames that 99 % of them stay within, in milliseconds.</summary>
    public double IntervalP99Ms() => Percentile(_intervals, 0.99);

    /// <summary>A frame's work (update, drawing, presenting) that half of them stay within, in milliseconds.</summary>
    public double BusyP50Ms() => Percentile(_busy, 0.5);

    /// <summary>A frame's work that 99 % of them stay within, in milliseconds.</summary>
    public double BusyP99Ms() => Percentile(_busy, 0.99);

    private static double Percentile(int[] buckets, double share)
    {
        int total = buckets.Sum(), seen = 0;
        for (int i = 0; i < Buckets; i++)
        {
            seen += buckets[i];
            if (total > 0 && seen >= total * share)
                return (i + 1) / 2.0;
        }

        return 0;
    }

    /// <summary>Resident memory of the process in megabytes.</summary>
    public static double ResidentMegabytes()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    private static double PeakResidentMegabytes()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    public string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stats: first-frame-ms={FirstFrameMs:F0} frames={Frames} fps={FramesPerSecond:F1} draw-calls={DrawCalls} alloc-kb-per-frame={AllocatedPerFrame / 1024:F0} rss-mb={ResidentMegabytes():F0} managed-mb={GC.GetTotalMemory(false) / 1048576.0:F0} committed-mb={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0} measured-frames={MeasuredFrames} frame-p99-ms={IntervalP99Ms():F1} late-frames={LateFrames} busy-p50-ms={BusyP50Ms():F1} busy-p99-ms={BusyP99Ms():F1} rss-peak-mb={PeakResidentMegabytes():F0}");
}

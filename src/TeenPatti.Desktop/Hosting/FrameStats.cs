using System.Diagnostics;

namespace TeenPatti.Desktop.Hosting;

/// <summary>Start-up and frame-rate figures of this run, reported on exit of a screenshot run.</summary>
public sealed class FrameStats
{
    private readonly Stopwatch _sinceFirst = new();

    public int Frames { get; private set; }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; set; }

    /// <summary>Milliseconds from process start to the first presented frame.</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>Frames per second after the first frame.</summary>
    public double FramesPerSecond => Frames > 1 && _sinceFirst.Elapsed.TotalSeconds > 0 ? (Frames - 1) / _sinceFirst.Elapsed.TotalSeconds : 0;

    private long _allocatedAtFirst;

    /// <summary>Managed bytes allocated per frame after the first, on average.</summary>
    public double AllocatedPerFrame => Frames > 1 ? (GC.GetTotalAllocatedBytes() - _allocatedAtFirst) / (double)(Frames - 1) : 0;

    public void FramePresented()
    {
        Frames++;
        if (Frames == 1)
        {
            _allocatedAtFirst = GC.GetTotalAllocatedBytes();
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _sinceFirst.Start();
        }
    }

    /// <summary>Resident memory of the process in megabytes.</summary>
    public static double ResidentMegabytes()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    public string Summary() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"stats: first-frame-ms={FirstFrameMs:F0} frames={Frames} fps={FramesPerSecond:F1} draw-calls={DrawCalls} alloc-kb-per-frame={AllocatedPerFrame / 1024:F0} rss-mb={ResidentMegabytes():F0} managed-mb={GC.GetTotalMemory(false) / 1048576.0:F0} committed-mb={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0}");
}

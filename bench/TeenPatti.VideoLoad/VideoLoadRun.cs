using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using TeenPatti.LoadTest;

namespace TeenPatti.VideoLoad;

/// <summary>
/// Rooms of five through the real server: first the load test's calls alone, then the same calls with every
/// player sending his camera at 15 frames a second. The calls' p99 of the two phases gives the ratio; the video
/// phase gives the receivers' frame rates and the capture-to-decoded latency.
/// </summary>
public sealed class VideoLoadRun(int rooms, double seconds, byte[][] bank, ServerProcess server, TextWriter log)
{
    private const int RoomSize = 5;
    private const int DecodeEvery = 10;

    public async Task<int> RunAsync()
    {
        int n = rooms * RoomSize;
        var clients = new VideoLoadClient[n];
        for (int i = 0; i < n; i++) clients[i] = new VideoLoadClient(server.Url, i, decodes: i % DecodeEvery == 1);
        var watch = Stopwatch.StartNew();
        using var keepAlive = new Timer(_ => { foreach (var c in clients) c.KeepAliveIfIdle(); }, null, 1000, 1000);
        using (var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
        {
            await Parallel.ForEachAsync(Enumerable.Range(0, n).Where(i => i % RoomSize == 0), new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = cancel.Token },
                async (i, ct) => await clients[i].JoinAsync("room" + i / RoomSize, true, ct));
            await Parallel.ForEachAsync(Enumerable.Range(0, n).Where(i => i % RoomSize != 0), new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = cancel.Token },
                async (i, ct) => await clients[i].JoinAsync("room" + i / RoomSize, false, ct));
        }
        log.WriteLine($"{n} players in {rooms} rooms with tickets in {watch.Elapsed.TotalSeconds:F1} s");
        await server.SettleAsync();

        // Phase 1: calls alone.
        var callsAlone = new LatencyHistogram();
        long measure = long.MaxValue;
        foreach (var c in clients) c.CallReceived += ticks => { if (Volatile.Read(ref measure) != long.MaxValue) (Volatile.Read(ref _phase) == 1 ? callsAlone : _callsWithVideo).RecordTicks(ticks); };
        _phase = 1;
        var cpu0 = server.ProcessorTime;
        Drive(clients, seconds, video: false, ref measure);
        var cpuCalls = server.ProcessorTime - cpu0;
        double callWindow = seconds * 0.8;

        // Phase 2: the same calls with video.
        using (var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
        {
            await Parallel.ForEachAsync(clients, new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = cancel.Token },
                async (c, ct) => await c.OpenVideoAsync(ct));
        }
        Thread.Sleep(1000);
        var received = new LatencyHistogram();
        var decoded = new LatencyHistogram();
        var counts = new ConcurrentDictionary<(VideoLoadClient, int), int>();
        long bytesIn = 0;
        foreach (var c in clients)
        {
            c.FrameReceived += (receiver, sender, toReceipt, toDecoded, bytes) =>
            {
                if (Volatile.Read(ref measure) == long.MaxValue) return;
                received.RecordTicks(toReceipt);
                if (toDecoded > 0) decoded.RecordTicks(toDecoded);
                counts.AddOrUpdate((receiver, sender), 1, (_, v) => v + 1);
                Interlocked.Add(ref bytesIn, bytes);
            };
        }
        measure = long.MaxValue;
        _phase = 2;
        long sentBefore = clients.Sum(c => Interlocked.Read(ref c.BytesSent));
        long skippedBefore = clients.Sum(c => Interlocked.Read(ref c.SendsSkipped));
        var cpu1 = server.ProcessorTime;
        var own1 = Process.GetCurrentProcess().TotalProcessorTime;
        double window = Drive(clients, seconds, video: true, ref measure);
        var cpuVideo = server.ProcessorTime - cpu1;
        var ownVideo = Process.GetCurrentProcess().TotalProcessorTime - own1;
        long sent = clients.Sum(c => Interlocked.Read(ref c.BytesSent)) - sentBefore;
        long skipped = clients.Sum(c => Interlocked.Read(ref c.SendsSkipped)) - skippedBefore;

        // Every receiver and every sender of his room: the slowest stream any receiver saw.
        double minFps = double.MaxValue;
        foreach (var receiver in clients)
        {
            int first = Array.IndexOf(clients, receiver) / RoomSize * RoomSize;
            for (int k = first; k < first + RoomSize; k++)
            {
                if (clients[k] == receiver) continue;
                counts.TryGetValue((receiver, clients[k].Actor), out int got);
                minFps = Math.Min(minFps, got / window);
            }
        }

        int streams = n;
        double cpuPerStreamMs = (cpuVideo.TotalMilliseconds - cpuCalls.TotalMilliseconds) / seconds / streams * 1000 / 1000;
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: received p50_ms={received.PercentileMs(0.5):F2} p99_ms={received.PercentileMs(0.99):F2}; decoded (1 player in {DecodeEvery}) p50_ms={decoded.PercentileMs(0.5):F2} p99_ms={decoded.PercentileMs(0.99):F2}; sender skips={skipped}"));
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"calls: p99_ms alone={callsAlone.PercentileMs(0.99):F2} with_video={_callsWithVideo.PercentileMs(0.99):F2} (counts {callsAlone.Count}, {_callsWithVideo.Count})"));
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server cpu: calls alone {cpuCalls.TotalSeconds / seconds * 100:F0} % of a core, with video {cpuVideo.TotalSeconds / seconds * 100:F0} %; video per stream {cpuPerStreamMs:F2} ms a second ({cpuPerStreamMs / 10:F3} % of a core); load generator with video {ownVideo.TotalSeconds / seconds * 100:F0} %"));
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bytes per client a second: in {bytesIn / window / n / 1000:F0} kB, out {sent / window / n / 1000:F0} kB; frame {bank.Average(f => f.Length):F0} B"));
        double ratio = _callsWithVideo.PercentileMs(0.99) / callsAlone.PercentileMs(0.99);
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms={rooms} streams={streams} min_receiver_fps={minFps:F1} p99_ms={decoded.PercentileMs(0.99):F1} call_p99_ratio={ratio:F2}"));
        foreach (var c in clients) await c.DisposeAsync();
        _ = callWindow;
        return 0;
    }

    private int _phase;
    private readonly LatencyHistogram _callsWithVideo = new();

    // Sends calls (each player once a second) and, with video, frames (each player 15 a second), spread evenly;
    // the first fifth is warm-up. Returns the measured window in seconds.
    private static double Drive(VideoLoadClient[] clients, double seconds, bool video, ref long measure)
    {
        int n = clients.Length;
        var clock = Stopwatch.StartNew();
        long callsDone = 0, framesDone = 0;
        double warmUp = seconds * 0.2;
        bool measuring = false;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double t = clock.Elapsed.TotalSeconds;
            if (!measuring && t >= warmUp)
            {
                measuring = true;
                Volatile.Write(ref measure, Stopwatch.GetTimestamp());
            }
            long callsDue = (long)(t * n);
            for (; callsDone < callsDue; callsDone++) clients[callsDone % n].SendCall();
            if (video)
            {
                long framesDue = (long)(t * n * FrameBank.FramesPerSecond);
                for (; framesDone < framesDue; framesDone++)
                {
                    var c = clients[framesDone % n];
                    c.SendFrame(Bank![(int)(framesDone / n % FrameBank.FramesPerSecond)]);
                }
            }
            Thread.Sleep(1);
        }
        Thread.Sleep(500);
        Volatile.Write(ref measure, long.MaxValue);
        return seconds - warmUp;
    }

    internal static byte[][]? Bank;
}

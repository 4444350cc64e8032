using System.Diagnostics;
using System.Globalization;
using TeenPatti.LoadTest;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.VideoLoad;

/// <summary>
/// Rooms of five through the real server: first the load test's game calls alone, then the same calls while
/// every player sends his camera at 15 frames a second. The players' room connections (and the calls) live in
/// this process; their video connections in a child process (<see cref="VideoSide"/>), so the load generator's
/// own receiving of a thousand video streams does not sit in the calls' thread pool, as on real machines it
/// would not. The calls' p99 of the two phases gives the ratio.
/// </summary>
public sealed class VideoLoadRun(int rooms, double seconds, int quality, ServerProcess server, TextWriter log)
{
    public const int RoomSize = 5;

    public async Task<int> RunAsync()
    {
        int n = rooms * RoomSize;
        var clients = new VideoLoadClient[n];
        for (int i = 0; i < n; i++) clients[i] = new VideoLoadClient(server.Url, i, decodes: false);
        var watch = Stopwatch.StartNew();
        using var keepAlive = new Timer(_ => { foreach (var c in clients) c.KeepAliveIfIdle(); }, null, 1000, 1000);
        using (var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
        {
            var options = new ParallelOptions { MaxDegreeOfParallelism = 64, CancellationToken = cancel.Token };
            await Parallel.ForEachAsync(Enumerable.Range(0, n).Where(i => i % RoomSize == 0), options,
                async (i, ct) => await clients[i].JoinAsync("room" + i / RoomSize, true, ct));
            await Parallel.ForEachAsync(Enumerable.Range(0, n).Where(i => i % RoomSize != 0), options,
                async (i, ct) => await clients[i].JoinAsync("room" + i / RoomSize, false, ct));
        }
        log.WriteLine($"{n} players in {rooms} rooms with tickets in {watch.Elapsed.TotalSeconds:F1} s");
        await server.SettleAsync();

        var alone = new LatencyHistogram();
        var withVideo = new LatencyHistogram();
        var current = alone;
        long measure = long.MaxValue;
        foreach (var c in clients)
            c.CallReceived += ticks => { if (Volatile.Read(ref measure) != long.MaxValue) Volatile.Read(ref current).RecordTicks(ticks); };

        var cpu0 = server.ProcessorTime;
        await server.CommandAsync(ServerStats.Command);
        Drive(clients, seconds, calls: true, video: false, ref measure);
        var cpuCalls = server.ProcessorTime - cpu0;
        await server.CommandAsync(ServerStats.Command);

        // The video side: every player's ticket to the child, which opens the video connections and says when.
        using var child = VideoSide.Start(server.Url, seconds, quality);
        foreach (var c in clients)
            await child.StandardInput.WriteLineAsync($"{c.Ticket!.Room} {c.Ticket.Actor} {c.Ticket.Ticket}");
        await child.StandardInput.WriteLineAsync(VideoSide.EndOfTickets);
        await child.StandardInput.FlushAsync();
        string? line;
        while ((line = await child.StandardOutput.ReadLineAsync()) is not null && line != VideoSide.Ready) log.WriteLine("[video] " + line);
        if (line is null) throw new InvalidOperationException("the video side ended before it was ready");

        Volatile.Write(ref current, withVideo);
        var cpu1 = server.ProcessorTime;
        await server.CommandAsync(ServerStats.Command);
        await child.StandardInput.WriteLineAsync(VideoSide.Go);
        await child.StandardInput.FlushAsync();
        Drive(clients, seconds, calls: true, video: false, ref measure);
        var cpuVideo = server.ProcessorTime - cpu1;
        await server.CommandAsync(ServerStats.Command);
        string? result = null;
        while ((line = await child.StandardOutput.ReadLineAsync()) is not null)
        {
            if (line.StartsWith(VideoSide.ResultPrefix, StringComparison.Ordinal)) result = line[VideoSide.ResultPrefix.Length..];
            else log.WriteLine("[video] " + line);
        }
        await child.WaitForExitAsync();
        if (result is null) throw new InvalidOperationException("the video side gave no result");
        var figures = result.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));

        double cpuPerStream = (cpuVideo - cpuCalls).TotalMilliseconds / seconds / n;
        double ratio = withVideo.PercentileMs(0.99) / alone.PercentileMs(0.99);
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: received p50_ms={figures["received_p50"]:F2} p99_ms={figures["received_p99"]:F2}; decoded p50_ms={figures["decoded_p50"]:F2} p99_ms={figures["decoded_p99"]:F2}; sender skips={figures["skips"]}"));
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"calls: p99_ms alone={alone.PercentileMs(0.99):F2} with_video={withVideo.PercentileMs(0.99):F2} (counts {alone.Count}, {withVideo.Count})"));
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server cpu: calls alone {cpuCalls.TotalSeconds / seconds * 100:F0} % of a core, with video {cpuVideo.TotalSeconds / seconds * 100:F0} %; video {cpuPerStream:F2} ms a second per stream ({cpuPerStream / 10:F3} % of a core); video side {figures["cpu_percent"]:F0} %"));
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bytes per player a second: in {figures["in_kBps"]:F0} kB, out {figures["out_kBps"]:F0} kB"));
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rooms={rooms} streams={n} min_receiver_fps={figures["min_fps"]:F1} p99_ms={figures["decoded_p99"]:F1} call_p99_ratio={ratio:F2}"));
        foreach (var c in clients) await c.DisposeAsync();
        return 0;
    }

    /// <summary>
    /// Sends calls (each player once a second) and frames (each player 15 a second), spread evenly; the first
    /// fifth is warm-up, after which <paramref name="measure"/> holds its start. Returns the measured seconds.
    /// </summary>
    public static double Drive(VideoLoadClient[] clients, double seconds, bool calls, bool video, ref long measure, byte[][]? bank = null)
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
            if (calls)
            {
                for (long due = (long)(t * n); callsDone < due; callsDone++) clients[callsDone % n].SendCall();
            }
            if (video)
            {
                for (long due = (long)(t * n * FrameBank.FramesPerSecond); framesDone < due; framesDone++)
                    clients[framesDone % n].SendFrame(bank![(int)(framesDone / n % FrameBank.FramesPerSecond)]);
            }
            Thread.Sleep(1);
        }
        Thread.Sleep(500);
        Volatile.Write(ref measure, long.MaxValue);
        return seconds - warmUp;
    }
}

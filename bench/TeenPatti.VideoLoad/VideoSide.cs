/*
 * Runs the video half of the load test in a child process that talks to its parent in lines of
 * text. The parent calls Start, writes the tickets and the end line, waits for the ready line,
 * then writes the go line. RunAsync is the child's side: it builds a client per ticket, opens the
 * sockets, lets VideoLoadRun.Drive send the frames and prints one result line. Frame handlers run
 * on many threads and share the histograms, the counts and the measure gate.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using TeenPatti.LoadTest;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.VideoLoad;

/// <summary>
/// The players' video connections, in a process of their own: tickets come on standard input (room, actor,
/// ticket a line), the connections open, and on "go" every player sends 15 frames a second for the phase; one
/// player in ten decodes what it gets. The figures go out as one result line.
/// </summary>
public static class VideoSide
{
    public const string EndOfTickets = "end";
    public const string Ready = "ready";
    public const string Go = "go";
    /// <summary>
    /// The trailing space belongs to the prefix: the parent cuts it off and splits the rest at
    /// spaces into name=value pairs.
    /// </summary>
    public const string ResultPrefix = "result ";
    private const int DecodeEvery = 10;

    public static Process Start(Uri server, double seconds, int quality)
    {
        var info = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath!,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path is the host itself, so the assembly must be its
        // first argument; an own executable needs none.
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
            info.ArgumentList.Add(typeof(VideoSide).Assembly.Location);
        foreach (var a in new[] { "--video-side", server.ToString(), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--quality", quality.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the video side");
    }

    public static async Task<int> RunAsync(Uri server, double seconds, int quality)
    {
        // Raises the floor so that bursts of receives and blocking decodes need not wait for the
        // pool to grow: 4 processors give 64 worker threads, 16 give 128.
        ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), Environment.ProcessorCount * 8);
        var bank = FrameBank.Encode(quality, textured: false);
        var clients = new List<VideoLoadClient>();
        string? line;
        while ((line = Console.ReadLine()) is not null && line != EndOfTickets)
        {
            var parts = line.Split(' ');
            // Players 1, 11, 21 and so on decode. The index is the line's position, so the order
            // of the tickets decides who they are.
            var client = new VideoLoadClient(server, clients.Count, decodes: clients.Count % DecodeEvery == 1)
            {
                Ticket = new VideoTicketGranted(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2]),
            };
            clients.Add(client);
        }
        var all = clients.ToArray();
        var received = new LatencyHistogram();
        var decoded = new LatencyHistogram();
        // Keyed by the receiver's index in all and the sender's actor number, as the frame header
        // gives it.
        var counts = new ConcurrentDictionary<(int Receiver, int Sender), int>();
        long bytesIn = 0;
        // long.MaxValue means not measuring, and the handlers drop what arrives then; Drive puts a
        // timestamp here after its warm-up and restores the value at the end.
        long measure = long.MaxValue;
        for (int i = 0; i < all.Length; i++)
        {
            int receiver = i;
            all[i].FrameReceived += (_, sender, toReceipt, toDecoded, bytes) =>
            {
                if (Volatile.Read(ref measure) == long.MaxValue) return;
                received.RecordTicks(toReceipt);
                if (toDecoded > 0) decoded.RecordTicks(toDecoded);
                counts.AddOrUpdate((receiver, sender), 1, (_, v) => v + 1);
                Interlocked.Add(ref bytesIn, bytes);
            };
        }
        await Parallel.ForEachAsync(all, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (c, ct) => await c.OpenVideoAsync(ct));
        Thread.Sleep(1000);
        Console.WriteLine(Ready);
        while ((line = Console.ReadLine()) is not null && line != Go) { }

        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        long sent0 = all.Sum(c => Interlocked.Read(ref c.BytesSent));
        // Drive returns the time without the warm-up fifth: 10 seconds give a window of 8.
        double window = VideoLoadRun.Drive(all, seconds, calls: false, video: true, ref measure, bank);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        long sent = all.Sum(c => Interlocked.Read(ref c.BytesSent)) - sent0;
        long skips = all.Sum(c => Interlocked.Read(ref c.SendsSkipped));

        // Every receiver and every other sender of his room: the slowest stream any receiver saw.
        double minFps = double.MaxValue;
        for (int r = 0; r < all.Length; r++)
        {
            // Tickets come room by room, so integer division finds the room's first index:
            // receiver 7 gives 5, and its senders are 5, 6, 8 and 9. The bound on all.Length
            // covers a last room that is not full.
            int first = r / VideoLoadRun.RoomSize * VideoLoadRun.RoomSize;
            for (int k = first; k < first + VideoLoadRun.RoomSize && k < all.Length; k++)
            {
                if (k == r) continue;
                // A pair that never delivered a frame leaves got at 0 and pulls the minimum to 0;
                // 120 frames in a window of 8 seconds make 15.
                counts.TryGetValue((r, all[k].Actor), out int got);
                minFps = Math.Min(minFps, got / window);
            }
        }
        int n = all.Length;
        Console.WriteLine(ResultPrefix + string.Create(CultureInfo.InvariantCulture,
            $"min_fps={minFps:F2} received_p50={received.PercentileMs(0.5):F2} received_p99={received.PercentileMs(0.99):F2} decoded_p50={decoded.PercentileMs(0.5):F2} decoded_p99={decoded.PercentileMs(0.99):F2} in_kBps={bytesIn / window / n / 1000:F1} out_kBps={sent / window / n / 1000:F1} skips={skips} cpu_percent={cpu.TotalSeconds / seconds * 100:F0}"));
        foreach (var c in all) await c.DisposeAsync();
        return 0;
    }
}

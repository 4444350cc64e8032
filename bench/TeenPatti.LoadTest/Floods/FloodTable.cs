using System.Diagnostics;
using System.Globalization;

namespace TeenPatti.LoadTest.Floods;

/// <summary>
/// Each flood against a fresh room server with its shipped limits: the legitimate clients (probes, each from one of
/// many loopback addresses) join once, send their calls for a quiet phase and then for a phase with the flood
/// running in a process of its own; the table compares the two p99s of the same run.
/// </summary>
public static class FloodTable
{
    /// <summary>Legitimate clients per loopback address: well under the per-address caps.</summary>
    private const int ProbesPerAddress = 8;

    /// <summary>Time the flood gets to reach its full rate before the measured calls start.</summary>
    private static readonly TimeSpan RampUp = TimeSpan.FromSeconds(2);

    public static async Task<int> RunAsync(int clients, double seconds, int rounds, IReadOnlyList<string> floods, int workers, TextWriter log)
    {
        var rows = new List<(string Flood, List<(LoadResult Quiet, LoadResult Decoy, LoadResult Flooded, string Abuser)> Runs)>();
        var complete = true;
        var layout = CoreLayout.For(MachineCores());
        log.WriteLine(layout is null
            ? "cores: not pinned"
            : $"cores: server {layout.Server}, abuser and decoy {layout.Abuser}, probes {layout.Probes} (start this with taskset -c {layout.Probes})");
        foreach (var flood in floods)
        {
            var runs = new List<(LoadResult, LoadResult, LoadResult, string)>();
            for (var round = 0; round < rounds; round++)
            {
                await using var server = await ServerProcess.StartAsync("rooms-shipped", log, cores: layout?.Server);
                // The same flood at another server on this machine: what the abuser's own work costs the probes.
                await using var decoy = await ServerProcess.StartAsync("rooms-shipped", log, cores: layout?.Abuser);
                Process? abuser = null;
                var abuserReport = "";
                Func<Task> stop = async () =>
                {
                    abuser!.StandardInput.Close();
                    abuserReport = (await abuser.StandardOutput.ReadToEndAsync()).Trim();
                    await abuser.WaitForExitAsync();
                    abuser.Dispose();
                };
                var run = new LoadRun(flood, clients, seconds,
                    i => new ProbeClient(server.Url, LoopbackSource.Address(0, i / ProbesPerAddress), i), server, log);
                var results = await run.RunAsync(
                [
                    // Unmeasured: the server's code reaches its final tier here, not in the quiet phase.
                    new LoadPhase("warm"),
                    new LoadPhase("quiet"),
                    new LoadPhase("decoy-" + flood,
                        Start: async () =>
                        {
                            abuser = Flood.StartProcess(flood, decoy.Url, workers, layout?.Abuser);
                            await Task.Delay(RampUp);
                        },
                        Stop: async () =>
                        {
                            await stop();
                            log.WriteLine($"decoy flood={flood} {abuserReport}");
                        }),
                    new LoadPhase(flood,
                        Start: async () =>
                        {
                            abuser = Flood.StartProcess(flood, server.Url, workers, layout?.Abuser);
                            await Task.Delay(RampUp);
                        },
                        Stop: stop),
                ]);
                foreach (var r in results) log.WriteLine(r);
                log.WriteLine($"flood={flood} {abuserReport}");
                complete &= results.All(r => r.Deliveries >= r.ExpectedDeliveries * 0.999 && r.Disconnected == 0);
                runs.Add((results[1], results[2], results[3], abuserReport));
            }
            rows.Add((flood, runs));
        }

        log.WriteLine();
        log.WriteLine($"clients={clients} seconds={seconds} per phase, rounds={rounds}; medians, [min-max] over the rounds");
        log.WriteLine("| flood | quiet p99 ms | flood at a decoy p99 ms | flooded p99 ms | flooded / quiet | flooded / decoy | server cores quiet / flooded |");
        log.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        foreach (var (flood, runs) in rows)
        {
            var ratios = runs.Select(r => r.Flooded.P99Ms / r.Quiet.P99Ms).ToArray();
            var overDecoy = runs.Select(r => r.Flooded.P99Ms / r.Decoy.P99Ms).ToArray();
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {flood} | {Median(runs.Select(r => r.Quiet.P99Ms)):F2} | {Median(runs.Select(r => r.Decoy.P99Ms)):F2} | {Median(runs.Select(r => r.Flooded.P99Ms)):F2} | " +
                $"{Median(ratios):F2} [{ratios.Min():F2}-{ratios.Max():F2}] | {Median(overDecoy):F2} [{overDecoy.Min():F2}-{overDecoy.Max():F2}] | " +
                $"{Median(runs.Select(r => r.Quiet.ServerCpuSeconds / r.Quiet.Seconds)):F2} / {Median(runs.Select(r => r.Flooded.ServerCpuSeconds / r.Flooded.Seconds)):F2} |"));
        }
        return complete ? 0 : 1;
    }

    /// <summary>
    /// Which cores each process gets, so the abuser's own work lands on other cores than the server's: the
    /// server half, the abuser (and the decoy) a quarter, the probes the rest. Other work on the machine still floats.
    /// </summary>
    private sealed record CoreLayout(string Server, string Abuser, string Probes)
    {
        public static CoreLayout? For(int cores)
        {
            if (cores < 8) return null;
            var server = cores / 2;
            var abuser = cores / 4;
            return new CoreLayout($"0-{server - 1}", $"{server}-{server + abuser - 1}", $"{server + abuser}-{cores - 1}");
        }
    }

    // Every core of the machine, also when this process itself was started on a few of them.
    private static int MachineCores() =>
        File.Exists("/proc/cpuinfo")
            ? Math.Max(1, File.ReadLines("/proc/cpuinfo").Count(l => l.StartsWith("processor", StringComparison.Ordinal)))
            : Environment.ProcessorCount;

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

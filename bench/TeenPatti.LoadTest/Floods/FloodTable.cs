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

    public static async Task<int> RunAsync(int clients, double seconds, int rounds, IReadOnlyList<string> floods, int workers, TextWriter log, bool warmFlooded = false)
    {
        var rows = new List<(string Flood, List<Round> Runs)>();
        var complete = true;
        var layout = CoreLayout.For(MachineCores());
        log.WriteLine(layout is null
            ? "cores: not pinned"
            : $"cores: server {layout.Server}, abuser and decoy {layout.Abuser}, probes {layout.Probes}");
        if (layout is not null)
            PinSelf(layout.Probes, log);
        foreach (var flood in floods)
        {
            var runs = new List<Round>();
            for (var round = 0; round < rounds; round++)
            {
                await using var server = await ServerProcess.StartAsync("rooms-shipped", log, cores: layout?.Server);
                // The same flood at another server on this machine: what the abuser's own work costs the probes.
                await using var decoy = await ServerProcess.StartAsync("rooms-shipped", log, cores: layout?.Abuser);
                Process? abuser = null;
                // Each phase's window: processor time of every core and of the server, the abuser and this process.
                var samples = new List<CpuSample>();
                void Sample() => samples.Add(CpuSample.Take(
                    new[] { server.Id, decoy.Id, Environment.ProcessId }.Concat(abuser is { HasExited: false } a ? [a.Id] : [])));
                var abuserReport = "";
                Func<Task> stop = async () =>
                {
                    abuser!.StandardInput.Close();
                    abuserReport = (await abuser.StandardOutput.ReadToEndAsync()).Trim();
                    await abuser.WaitForExitAsync();
                    abuser.Dispose();
                    abuser = null;
                };
                var run = new LoadRun(flood, clients, seconds,
                    i => new ProbeClient(server.Url, LoopbackSource.Address(0, i / ProbesPerAddress), i), server, log)
                {
                    WindowOpened = Sample,
                    WindowClosed = Sample,
                };
                var results = await run.RunAsync(
                [
                    // Unmeasured: the server's code reaches its final tier here, not in the quiet phase. Warmed with
                    // the flood too, the flooded phase shows a server that has met this flood before rather than the
                    // compiler's first work on its paths.
                    warmFlooded
                        ? new LoadPhase("warm",
                            Start: async () =>
                            {
                                abuser = Flood.StartProcess(flood, server.Url, workers, layout?.Abuser);
                                await Task.Delay(RampUp);
                            },
                            Stop: async () =>
                            {
                                await stop();
                                log.WriteLine($"warm-up flood={flood} {abuserReport}");
                            })
                        : new LoadPhase("warm"),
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
                            // Once taskset has had its time to set the mask and start the program.
                            if (round == 0)
                                LogPinning(log, ("server", server.Id), ("decoy", decoy.Id), ("abuser", abuser.Id), ("probes", Environment.ProcessId));
                        },
                        Stop: stop),
                ]);
                foreach (var r in results) log.WriteLine(r);
                log.WriteLine($"flood={flood} {abuserReport}");
                complete &= results.All(r => r.Deliveries >= r.ExpectedDeliveries * 0.999 && r.Disconnected == 0);
                var quietCpu = Machine.Of(samples[2], samples[3], server.Id, layout);
                var floodedCpu = Machine.Of(samples[6], samples[7], server.Id, layout);
                log.WriteLine($"cpu quiet: {quietCpu}");
                log.WriteLine($"cpu {flood}: {floodedCpu}");
                runs.Add(new Round(results[1], results[2], results[3], quietCpu, floodedCpu));
            }
            rows.Add((flood, runs));
        }

        log.WriteLine();
        log.WriteLine($"clients={clients} seconds={seconds} per phase, rounds={rounds}, workers={workers}, server warmed with the flood: {(warmFlooded ? "yes" : "no")}; medians, [min-max] over the rounds");
        log.WriteLine("| flood | quiet p99 ms | flood at a decoy p99 ms | flooded p99 ms | flooded / quiet | flooded / decoy | server cores quiet / flooded (kernel) | server's cores busy quiet / flooded | probes process / their cores busy, flooded |");
        log.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var (flood, runs) in rows)
        {
            var ratios = runs.Select(r => r.Flooded.P99Ms / r.Quiet.P99Ms).ToArray();
            var overDecoy = runs.Select(r => r.Flooded.P99Ms / r.Decoy.P99Ms).ToArray();
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {flood} | {Median(runs.Select(r => r.Quiet.P99Ms)):F2} | {Median(runs.Select(r => r.Decoy.P99Ms)):F2} | {Median(runs.Select(r => r.Flooded.P99Ms)):F2} | " +
                $"{Median(ratios):F2} [{ratios.Min():F2}-{ratios.Max():F2}] | {Median(overDecoy):F2} [{overDecoy.Min():F2}-{overDecoy.Max():F2}] | " +
                $"{Median(runs.Select(r => r.QuietCpu.Server)):F2} / {Median(runs.Select(r => r.FloodedCpu.Server)):F2} ({Median(runs.Select(r => r.FloodedCpu.ServerKernel)):F2}) | " +
                $"{Median(runs.Select(r => r.QuietCpu.ServerCores)):F2} / {Median(runs.Select(r => r.FloodedCpu.ServerCores)):F2} | " +
                $"{Median(runs.Select(r => r.FloodedCpu.Probes)):F2} / {Median(runs.Select(r => r.FloodedCpu.ProbeCores)):F2} |"));
        }
        return complete ? 0 : 1;
    }

    private sealed record Round(LoadResult Quiet, LoadResult Decoy, LoadResult Flooded, Machine QuietCpu, Machine FloodedCpu);

    /// <summary>
    /// Cores in use over one window: by the server process (all of it, and its kernel part), and on each group of
    /// cores whatever ran there (the server or not, softirqs included). A group busier than its process shows what
    /// else the machine put on those cores.
    /// </summary>
    private sealed record Machine(double Server, double ServerKernel, double ServerCores, double ServerCoresKernel,
        double AbuserCores, double Probes, double ProbeCores, double ProbeCoresKernel)
    {
        public static Machine Of(CpuSample from, CpuSample to, int server, CoreLayout? layout)
        {
            var (user, kernel) = to.ProcessCores(from, server);
            var probes = to.ProcessCores(from, Environment.ProcessId);
            if (layout is null)
                return new Machine(user + kernel, kernel, double.NaN, double.NaN, double.NaN, probes.User + probes.Kernel, double.NaN, double.NaN);
            var onServer = to.CoresBusy(from, CpuSample.Cores(layout.Server));
            var onAbuser = to.CoresBusy(from, CpuSample.Cores(layout.Abuser));
            var onProbes = to.CoresBusy(from, CpuSample.Cores(layout.Probes));
            return new Machine(user + kernel, kernel, onServer.Busy, onServer.Kernel, onAbuser.Busy, probes.User + probes.Kernel,
                onProbes.Busy, onProbes.Kernel);
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"server_process={Server:F2} (kernel {ServerKernel:F2}) server_cores_busy={ServerCores:F2} (kernel {ServerCoresKernel:F2}) " +
            $"abuser_cores_busy={AbuserCores:F2} probes_process={Probes:F2} probe_cores_busy={ProbeCores:F2} (kernel {ProbeCoresKernel:F2})");
    }

    /// <summary>
    /// The probes run on their own cores: this process and every thread it has so far (later ones inherit it),
    /// pinned once from the inside, so the table is fair whether or not it was started under taskset.
    /// </summary>
    private static void PinSelf(string cores, TextWriter log)
    {
        if (CpuSample.AllowedCores(Environment.ProcessId) == cores || !File.Exists("/usr/bin/taskset")) return;
        using var pin = Process.Start(new ProcessStartInfo("/usr/bin/taskset", ["-a", "-c", "-p", cores, Environment.ProcessId.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
        });
        pin?.WaitForExit();
        log.WriteLine($"probes pinned to cores {CpuSample.AllowedCores(Environment.ProcessId)}");
    }

    // What the kernel says each process may run on, to check the pinning took.
    private static void LogPinning(TextWriter log, params (string Name, int Pid)[] processes) =>
        log.WriteLine("pinned: " + string.Join(", ", processes.Select(p => $"{p.Name} {CpuSample.AllowedCores(p.Pid) ?? "?"}")));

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

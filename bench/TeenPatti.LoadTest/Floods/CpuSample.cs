using System.Globalization;

namespace TeenPatti.LoadTest.Floods;

/// <summary>
/// Processor time at one instant, from /proc: every core's busy and kernel time (interrupts and softirqs, where
/// loopback traffic is handled, included), and chosen processes' user and kernel time. Two samples give the cores
/// each part used between them, whichever process or other work on the machine it was.
/// </summary>
public sealed class CpuSample
{
    private static readonly double TicksPerSecond = 100; // USER_HZ on Linux

    private readonly Dictionary<int, (long Busy, long Kernel)> _cores = [];
    private readonly Dictionary<int, (long User, long Kernel)> _processes = [];

    private CpuSample(long at) => At = at;

    /// <summary>When it was taken (Stopwatch ticks).</summary>
    public long At { get; }

    public static bool Available => File.Exists("/proc/stat");

    public static CpuSample Take(IEnumerable<int> processIds)
    {
        var sample = new CpuSample(System.Diagnostics.Stopwatch.GetTimestamp());
        if (!Available) return sample;
        foreach (var line in File.ReadLines("/proc/stat"))
        {
            if (!line.StartsWith("cpu", StringComparison.Ordinal) || line.Length < 4 || !char.IsDigit(line[3])) continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var core = int.Parse(f[0].AsSpan(3), CultureInfo.InvariantCulture);
            long V(int i) => i < f.Length ? long.Parse(f[i], CultureInfo.InvariantCulture) : 0;
            // user nice system idle iowait irq softirq steal
            long kernel = V(3) + V(6) + V(7);
            sample._cores[core] = (V(1) + V(2) + kernel + V(8), kernel);
        }
        foreach (var pid in processIds)
        {
            try
            {
                var text = File.ReadAllText($"/proc/{pid}/stat");
                // After the command's closing parenthesis: state is field 3, utime 14 and stime 15.
                var f = text[(text.LastIndexOf(')') + 2)..].Split(' ');
                sample._processes[pid] = (long.Parse(f[11], CultureInfo.InvariantCulture), long.Parse(f[12], CultureInfo.InvariantCulture));
            }
            catch (IOException)
            {
                // Gone: counts nothing.
            }
        }
        return sample;
    }

    /// <summary>Cores busy (and of them in the kernel) on <paramref name="cores"/> from <paramref name="from"/> to this sample.</summary>
    public (double Busy, double Kernel) CoresBusy(CpuSample from, IEnumerable<int> cores)
    {
        var seconds = Seconds(from);
        long busy = 0, kernel = 0;
        foreach (var c in cores)
        {
            if (!_cores.TryGetValue(c, out var now) || !from._cores.TryGetValue(c, out var then)) continue;
            busy += now.Busy - then.Busy;
            kernel += now.Kernel - then.Kernel;
        }
        return (busy / TicksPerSecond / seconds, kernel / TicksPerSecond / seconds);
    }

    /// <summary>Cores a process used in user code and in the kernel from <paramref name="from"/> to this sample.</summary>
    public (double User, double Kernel) ProcessCores(CpuSample from, int pid)
    {
        var seconds = Seconds(from);
        if (!_processes.TryGetValue(pid, out var now) || !from._processes.TryGetValue(pid, out var then)) return (double.NaN, double.NaN);
        return ((now.User - then.User) / TicksPerSecond / seconds, (now.Kernel - then.Kernel) / TicksPerSecond / seconds);
    }

    private double Seconds(CpuSample from) => Math.Max(1e-3, (At - from.At) / (double)System.Diagnostics.Stopwatch.Frequency);

    /// <summary>The cores of a taskset list such as "0-6" or "7-9,12".</summary>
    public static int[] Cores(string list) =>
        [.. list.Split(',').SelectMany(part =>
        {
            var ends = part.Split('-');
            var first = int.Parse(ends[0], CultureInfo.InvariantCulture);
            var last = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : first;
            return Enumerable.Range(first, last - first + 1);
        })];

    /// <summary>The cores a process may run on, as the kernel has it ("0-6"), or null.</summary>
    public static string? AllowedCores(int pid)
    {
        try
        {
            return File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
                ?["Cpus_allowed_list:".Length..].Trim();
        }
        catch (IOException)
        {
            return null;
        }
    }
}

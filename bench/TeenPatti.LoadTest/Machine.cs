using System.Globalization;

namespace TeenPatti.LoadTest;

/// <summary>What else weighs on the machine beside a run: its load average and the memory still free, from /proc.</summary>
public static class Machine
{
    public static string Describe()
    {
        try
        {
            var load = File.ReadAllText("/proc/loadavg").Split(' ');
            var available = File.ReadLines("/proc/meminfo").First(l => l.StartsWith("MemAvailable:", StringComparison.Ordinal))
                .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
            return string.Create(CultureInfo.InvariantCulture,
                $"load_average={load[0]},{load[1]},{load[2]} mem_available_mb={long.Parse(available, CultureInfo.InvariantCulture) / 1024}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return "load_average=? mem_available_mb=?";
        }
    }
}

using System.Runtime.InteropServices;

namespace TeenPatti.RoomServer.Hosting;

/// <summary>
/// How many sockets the process may hold: every connection takes a file descriptor, and a server that runs out of
/// them fails every accept and every file open in a loop. The caps are derived from the soft RLIMIT_NOFILE.
/// </summary>
public static class DescriptorBudget
{
    /// <summary>Descriptors kept back for the runtime, logs, the database and the listening sockets.</summary>
    public const int Reserve = 64;

    /// <summary>
    /// The most kept back: what the process holds besides its connections does not grow with the limit, so a
    /// large limit is not cut by a fifth.
    /// </summary>
    public const long MaxKeptBack = 1024;

    /// <summary>Used where the process has no descriptor limit to read (Windows).</summary>
    public const long UnlimitedFallback = 100_000;

    /// <summary>The share of the descriptor limit connections may take, until what is kept back reaches <see cref="MaxKeptBack"/>.</summary>
    public const double Share = 0.8;

    /// <summary>Sockets the server may hold at once for a process limited to <paramref name="descriptorLimit"/> open files.</summary>
    public static long ForLimit(long descriptorLimit) =>
        Math.Max(16, descriptorLimit - Math.Min(MaxKeptBack, descriptorLimit - (long)(descriptorLimit * Share) + Reserve));

    /// <summary>The soft limit on open files of this process, or null where there is none to read.</summary>
    public static long? ProcessLimit()
    {
        int resource;
        if (OperatingSystem.IsLinux())
        {
            resource = 7;
        }
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            resource = 8;
        }
        else
        {
            return null;
        }

        try
        {
            return GetRLimit(resource, out var limit) == 0 && limit.Current is > 0 and < long.MaxValue
                ? (long)limit.Current
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Sockets this process may hold at once.</summary>
    public static long ForThisProcess() => ForLimit(ProcessLimit() ?? UnlimitedFallback);

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetRLimit(int resource, out RLimit limit);

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }
}

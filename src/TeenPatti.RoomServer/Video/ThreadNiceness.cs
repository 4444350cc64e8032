using System.Runtime.InteropServices;

namespace TeenPatti.RoomServer.Video;

/// <summary>
/// Lowers the calling thread's scheduling priority on Linux (its nice value; the runtime's thread priorities do
/// nothing there), so that on a busy machine the video writers give way to the game calls' threads first.
/// </summary>
internal static class ThreadNiceness
{
    private const int PrioProcess = 0;

    /// <summary>Sets the calling thread's nice value (0 to 19); false where it cannot be set.</summary>
    public static bool TrySetForCurrentThread(int nice)
    {
        if (nice == 0 || !OperatingSystem.IsLinux())
        {
            return nice == 0;
        }

        try
        {
            // On Linux a thread id names one thread to setpriority.
            return SetPriority(PrioProcess, GetTid(), nice) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    [DllImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static extern int SetPriority(int which, int who, int prio);
}

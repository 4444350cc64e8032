/*
 * Blocks the calling thread while running a service callback with a 5 ms sleep between rounds,
 * until a condition holds or a fixed time has passed.
 */
using System.Diagnostics;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>Waiting on a real server: the clients are serviced every few milliseconds of wall-clock time meanwhile.</summary>
internal static class WallClockService
{
    private static readonly TimeSpan Step = TimeSpan.FromMilliseconds(5);

    public static bool WaitUntil(Action serviceAll, Func<bool> condition, TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            serviceAll();
            // Tested before the time limit, so even a zero limit gets one full round.
            if (condition()) return true;
            if (watch.Elapsed > within) return false;
            Thread.Sleep(Step);
        }
    }

    public static void Pass(Action serviceAll, TimeSpan duration)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < duration)
        {
            serviceAll();
            Thread.Sleep(Step);
        }
        // Handles what arrived during the last sleep.
        serviceAll();
    }
}

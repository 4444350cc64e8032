using Microsoft.Extensions.Time.Testing;
using TeenPatti.Framework.Threading;

namespace TeenPatti.Testing.Clock;

/// <summary>Runs a game loop on virtual time: the clock of tests and the headless simulator.</summary>
public static class GameLoopStepping
{
    /// <summary>
    /// For tests and the headless simulator whose loop runs on a <see cref="FakeTimeProvider"/>: advances it by
    /// <paramref name="seconds"/> in frames of equal length at <paramref name="framesPerSecond"/>, running a frame
    /// after each advance. The total advanced is exact. Loops that share one provider are stepped by their driver.
    /// </summary>
    public static void Step(this GameLoop loop, double seconds, double framesPerSecond = 60)
    {
        if (loop.TimeProvider is not FakeTimeProvider fake)
            throw new InvalidOperationException("Step needs a loop that runs on a FakeTimeProvider.");
        if (!(seconds >= 0) || double.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Seconds must be zero or positive.");
        if (!(framesPerSecond > 0) || double.IsInfinity(framesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "The frame rate must be positive.");
        long total = (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
        long frames = Math.Max(1, (long)Math.Ceiling(seconds * framesPerSecond - 1e-9));
        long done = 0;
        for (long i = 1; i <= frames; i++)
        {
            long target = (long)((decimal)total * i / frames);
            fake.Advance(TimeSpan.FromTicks(target - done));
            done = target;
            loop.RunFrame();
        }
    }

}

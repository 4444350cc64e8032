using Microsoft.Extensions.Time.Testing;

namespace TeenPatti.Tests.Loopback;

/// <summary>
/// The virtual clock of games that play on a real server: a step moves it on only while it is at most
/// <see cref="MaxSpeedUp"/> times ahead of real time, so the server's real timers and sockets keep up with it.
/// </summary>
public sealed class PacedClock
{
    public const int MaxSpeedUp = 25;

    private readonly System.Diagnostics.Stopwatch _real = System.Diagnostics.Stopwatch.StartNew();
    private readonly DateTimeOffset _start;

    public PacedClock() => _start = Time.GetUtcNow();

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 3, 5, 10, 0, 0, TimeSpan.Zero));

    /// <summary>One frame of <paramref name="seconds"/>, unless the clock is already far enough ahead.</summary>
    public void Step(double seconds = 1.0 / 30)
    {
        if (Time.GetUtcNow() - _start < _real.Elapsed * MaxSpeedUp)
            Time.Advance(TimeSpan.FromSeconds(seconds));
    }
}

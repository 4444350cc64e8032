using TeenPatti.Desktop.Hosting;

namespace TeenPatti.Desktop.Tests.Hosting;

/// <summary>The frame cap and the quiet screen's rate, frame by frame on a clock the test moves.</summary>
public sealed class FramePacerTests
{
    /// <summary>Runs frames at the pacer's own interval for <paramref name="seconds"/>; returns ticks and presents.</summary>
    private static (int Ticks, int Presents) Run(FramePacer pacer, ref TimeSpan now, double seconds, Func<int, bool> input, Func<int, bool> changed)
    {
        int ticks = 0, presents = 0;
        var end = now + TimeSpan.FromSeconds(seconds);
        while (now < end)
        {
            if (pacer.Frame(now, input(ticks), changed(ticks))) presents++;
            ticks++;
            now += pacer.Interval;
        }
        return (ticks, presents);
    }

    [Theory]
    [InlineData(60, 10)]
    [InlineData(144, 10)]
    [InlineData(30, 5)]
    public void A_moving_screen_runs_at_the_cap_and_a_still_one_at_the_quiet_rate(int cap, int quiet)
    {
        var pacer = new FramePacer(cap, quiet);
        var now = TimeSpan.Zero;

        var moving = Run(pacer, ref now, 2, _ => false, _ => true);
        Assert.InRange(moving.Ticks, cap * 2 - 1, cap * 2 + 1);
        Assert.Equal(moving.Ticks, moving.Presents);

        // Still: half a second at the cap, then the quiet rate; presented only once a second.
        var still = Run(pacer, ref now, 10.5, _ => false, _ => false);
        Assert.True(pacer.IsQuiet);
        Assert.InRange(still.Ticks, cap / 2 + quiet * 10 - 2, cap / 2 + quiet * 10 + 2);
        Assert.InRange(still.Presents, 10, 11);
    }

    [Fact]
    public void Input_or_a_change_brings_the_full_rate_back_at_once()
    {
        var pacer = new FramePacer(60, 10);
        var now = TimeSpan.Zero;
        Run(pacer, ref now, 2, _ => false, _ => false);
        Assert.Equal(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 10), pacer.Interval);

        pacer.Frame(now, input: true, changed: false);
        Assert.False(pacer.IsQuiet);
        Assert.Equal(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60), pacer.Interval);

        Run(pacer, ref now, 2, _ => false, _ => false);
        Assert.True(pacer.IsQuiet);
        Assert.True(pacer.Frame(now, input: false, changed: true));
        Assert.False(pacer.IsQuiet);
    }

    [Fact]
    public void A_forced_frame_is_presented_though_nothing_changed()
    {
        var pacer = new FramePacer(60, 10);
        var now = TimeSpan.Zero;
        Assert.True(pacer.Frame(now, false, false)); // the first frame always shows
        now += pacer.Interval;
        Assert.False(pacer.Frame(now, false, false));

        pacer.Invalidate();
        now += pacer.Interval;
        Assert.True(pacer.Frame(now, false, false));
        now += pacer.Interval;
        Assert.False(pacer.Frame(now, false, false));
    }
}

namespace TeenPatti.Desktop.Hosting;

/// <summary>
/// How often the window ticks and when it presents. Frames are capped at <see cref="FrameCap"/> per second
/// whether or not the display's vsync paces them; once nothing has changed on screen and no input came for
/// <see cref="QuietAfter"/>, ticks drop to <see cref="QuietRate"/> a second, and an unchanged frame is not
/// presented at all (but refreshed every <see cref="RefreshEvery"/>, in case the window was uncovered).
/// </summary>
public sealed class FramePacer
{
    private TimeSpan _lastActivity;
    private TimeSpan _lastPresent = TimeSpan.MinValue;
    private bool _forced = true;

    public FramePacer(int frameCap, int quietRate)
    {
        FrameCap = Math.Max(1, frameCap);
        QuietRate = Math.Clamp(quietRate, 1, FrameCap);
    }

    public int FrameCap { get; }

    public int QuietRate { get; }

    public TimeSpan QuietAfter { get; init; } = TimeSpan.FromSeconds(0.5);

    public TimeSpan RefreshEvery { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>True once the screen has been still (no change, no input) for <see cref="QuietAfter"/>.</summary>
    public bool IsQuiet { get; private set; }

    /// <summary>Time between ticks now.</summary>
    public TimeSpan Interval => TimeSpan.FromTicks(TimeSpan.TicksPerSecond / (IsQuiet ? QuietRate : FrameCap));

    /// <summary>The next frame is presented whatever it shows (a resize, the focus back, a snapshot).</summary>
    public void Invalidate() => _forced = true;

    /// <summary>
    /// One frame at <paramref name="now"/>: <paramref name="input"/> when the player did anything, <paramref name="changed"/>
    /// when what it drew differs from the last presented frame. True when the frame must be presented.
    /// </summary>
    public bool Frame(TimeSpan now, bool input, bool changed)
    {
        if (input || changed || _forced) _lastActivity = now;
        IsQuiet = now - _lastActivity >= QuietAfter;
        bool present = changed || _forced || _lastPresent == TimeSpan.MinValue || now - _lastPresent >= RefreshEvery;
        _forced = false;
        if (present) _lastPresent = now;
        return present;
    }
}

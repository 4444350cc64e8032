namespace TeenPatti.Framework.Threading;

/// <summary>
/// Game time of one client, read from the process's <see cref="System.TimeProvider"/> once per frame.
/// The clock never owns time: several clients may share one provider and each computes its own frame delta.
/// Time is kept in provider timestamp ticks so that virtual-time tests land on exact values.
/// </summary>
public sealed class GameClock
{
    private readonly TimeProvider _time;
    private readonly long _frequency;
    private readonly double _fixedRate;
    private readonly long _wholeFixedRate;
    private long _lastTimestamp;
    private long _unscaledTicks;
    private long _scaledTicks;
    private long _fixedSteps;
    private long _deltaTicks;
    private long _unscaledDeltaTicks;
    private float _timeScale = 1f;

    /// <summary>A clock reading <paramref name="time"/>, with <paramref name="fixedUpdatesPerSecond"/> fixed-rate steps per second of game time (positive, finite).</summary>
    public GameClock(TimeProvider time, double fixedUpdatesPerSecond = GameLoopOptions.DefaultFixedUpdatesPerSecond)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (!(fixedUpdatesPerSecond > 0) || double.IsInfinity(fixedUpdatesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(fixedUpdatesPerSecond), fixedUpdatesPerSecond, "The fixed rate must be positive.");
        _time = time;
        _frequency = time.TimestampFrequency;
        _fixedRate = fixedUpdatesPerSecond;
        _wholeFixedRate = Math.Floor(fixedUpdatesPerSecond) == fixedUpdatesPerSecond && fixedUpdatesPerSecond < int.MaxValue
            ? (long)fixedUpdatesPerSecond : 0;
        _lastTimestamp = time.GetTimestamp();
    }

    /// <summary>The time source this clock reads.</summary>
    public TimeProvider TimeProvider => _time;

    /// <summary>Scaled game time in seconds since the clock was made.</summary>
    public double Time => ToSeconds(_scaledTicks);

    /// <summary>Real time in seconds since the clock was made, unaffected by <see cref="TimeScale"/>.</summary>
    public double UnscaledTime => ToSeconds(_unscaledTicks);

    /// <summary>Scaled seconds of the current frame; inside a fixed-rate step, <see cref="FixedDeltaTime"/>.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : (float)ToSeconds(_deltaTicks);

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime => (float)ToSeconds(_unscaledDeltaTicks);

    /// <summary>Speed of game time against real time: 1 normal, 0 paused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds between two fixed-rate steps.</summary>
    public float FixedDeltaTime => (float)(1 / _fixedRate);

    /// <summary>Scaled game time reached by the fixed-rate steps.</summary>
    public double FixedTime => _fixedSteps / _fixedRate;

    /// <summary>True while the fixed-rate callbacks of a step run.</summary>
    public bool InFixedStep { get; internal set; }

    internal long Ticks => _scaledTicks;

    internal long TicksFromSeconds(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0) return 0;
        double ticks = seconds * _frequency;
        return ticks >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)Math.Round(ticks);
    }

    internal double ToSeconds(long ticks) => (double)ticks / _frequency;

    /// <summary>Clock ticks as a time span, rounded up so that waiting it out always reaches them.</summary>
    internal TimeSpan TimeSpanFromTicks(long ticks) =>
        _frequency == TimeSpan.TicksPerSecond ? TimeSpan.FromTicks(ticks)
            : TimeSpan.FromTicks((long)Math.Ceiling(ticks * ((double)TimeSpan.TicksPerSecond / _frequency)));

    /// <summary>Starts a frame: reads the provider and moves both times on.</summary>
    internal void BeginFrame()
    {
        long now = _time.GetTimestamp();
        long elapsed = Math.Max(0, now - _lastTimestamp);
        _lastTimestamp = now;
        _unscaledDeltaTicks = elapsed;
        _deltaTicks = _timeScale == 1f ? elapsed : (long)Math.Round(elapsed * (double)_timeScale);
        _unscaledTicks += elapsed;
        _scaledTicks += _deltaTicks;
        FrameCount++;
    }

    /// <summary>
    /// How many fixed-rate steps this frame owes, at most <paramref name="maxSteps"/>; a larger backlog is
    /// dropped so that a long stall does not make every following frame slower.
    /// </summary>
    internal int TakeFixedSteps(int maxSteps)
    {
        long owed = StepsUpTo(_scaledTicks) - _fixedSteps;
        if (owed > maxSteps)
        {
            _fixedSteps += owed - maxSteps;
            owed = maxSteps;
        }
        return (int)Math.Max(0, owed);
    }

    internal void AdvanceFixedStep() => _fixedSteps++;

    /// <summary>Fixed steps whose time has come by <paramref name="ticks"/>; exact for whole rates such as 60,
    /// whose step is no whole number of ticks.</summary>
    private long StepsUpTo(long ticks)
        => _wholeFixedRate > 0
            ? (long)((Int128)ticks * _wholeFixedRate / _frequency)
            : (long)Math.Floor(ticks * _fixedRate / _frequency);
}

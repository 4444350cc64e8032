using TeenPatti.Framework;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Client.Lobby;

/// <summary>
/// When the next attempt to reach the room service may go, for the whole run: 0.5 s after a loss, doubling with
/// every failure up to 30 s, each wait shortened by a random part so that games that lost one server do not all
/// come back in the same instant.
/// </summary>
public sealed class ReconnectBackoff
{
    public const double FirstDelaySeconds = 0.5;
    public const double MaxDelaySeconds = 30;

    // Each wait is between this share of its step and the whole step.
    private const float JitterFloor = 0.75f;

    private readonly TimeProvider _time;
    private readonly IRandom _random;

    public ReconnectBackoff(TimeProvider time, IRandom random)
    {
        _time = time;
        _random = random;
    }

    /// <summary>Attempts that failed (or connections lost) since the service was last reached.</summary>
    public int Failures { get; private set; }

    /// <summary>When the next attempt may go; null while none is waiting.</summary>
    public DateTimeOffset? DueAt { get; private set; }

    public bool IsWaiting => DueAt is not null;

    /// <summary>True once the wait is over.</summary>
    public bool IsDue => DueAt is { } due && _time.GetUtcNow() >= due;

    /// <summary>Whole seconds left of the wait, at least 1 while it runs.</summary>
    public int SecondsLeft => DueAt is { } due ? Math.Max(1, (int)Math.Ceiling((due - _time.GetUtcNow()).TotalSeconds)) : 0;

    /// <summary>Why the last connection ended or the last attempt failed.</summary>
    public DisconnectCause LastCause { get; private set; } = DisconnectCause.ConnectionLost;

    /// <summary>The connection was lost or an attempt failed: the next one waits its step; returns the wait.</summary>
    public TimeSpan Failed(DisconnectCause cause = DisconnectCause.ConnectionLost)
    {
        LastCause = cause;
        double step = Math.Min(MaxDelaySeconds, FirstDelaySeconds * Math.Pow(2, Math.Min(Failures, 16)));
        Failures++;
        var wait = TimeSpan.FromSeconds(step * _random.Range(JitterFloor, 1f));
        DueAt = _time.GetUtcNow() + wait;
        return wait;
    }

    /// <summary>An attempt goes now: nothing waits until it fails.</summary>
    public void Attempting() => DueAt = null;

    /// <summary>The player does not want to wait: the attempt is due at once, the steps stay as they were.</summary>
    public void RetryNow()
    {
        if (DueAt is not null)
            DueAt = _time.GetUtcNow();
    }

    /// <summary>The service was reached: the next loss starts again from the first step.</summary>
    public void Reset()
    {
        Failures = 0;
        DueAt = null;
    }
}

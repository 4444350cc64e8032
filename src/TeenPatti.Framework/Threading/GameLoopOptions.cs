namespace TeenPatti.Framework.Threading;

/// <summary>Settings of a game loop.</summary>
public sealed record GameLoopOptions
{
    /// <summary>Fixed-rate steps per second when none is set: 50.</summary>
    public const double DefaultFixedUpdatesPerSecond = 50;

    /// <summary>Rate of the fixed-rate update, in steps per second of game time.</summary>
    public double FixedUpdatesPerSecond { get; init; } = DefaultFixedUpdatesPerSecond;

    /// <summary>Most fixed-rate steps one frame runs to catch up; the rest of a backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 10;
}

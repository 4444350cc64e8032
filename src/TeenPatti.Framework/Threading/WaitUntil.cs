namespace TeenPatti.Framework.Threading;

/// <summary>Yielded by a coroutine: resume in the first frame, from the next one on, where the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>A wait until <paramref name="condition"/> returns true; it is checked once per frame on the game thread.</summary>
    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    /// <summary>Checked once per frame; an exception it throws ends the coroutine.</summary>
    public Func<bool> Condition { get; }
}

namespace TeenPatti.Framework.Threading;

/// <summary>Yielded by a coroutine: resume in the first frame, from the next one on, where the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}

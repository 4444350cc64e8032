using TeenPatti.Framework;

namespace TeenPatti.Tests.Game.Rules;

/// <summary>A random source whose integer draws are given in advance, or computed from the range asked for.</summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Func<int, int, int> _next;

    public ScriptedRandom(Func<int, int, int> next) => _next = next;

    public ScriptedRandom(params int[] values)
    {
        var queue = new Queue<int>(values);
        _next = (_, _) => queue.Count > 0 ? queue.Dequeue() : throw new InvalidOperationException("Script ran out.");
    }

    /// <summary>How many integer draws were asked for.</summary>
    public int Calls { get; private set; }

    public int Range(int minInclusive, int maxExclusive)
    {
        Calls++;
        return _next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive;

    public float Value => 0f;
}

/*
 * Feeds game code random numbers that repeat for the same seed, provided the calls come in the
 * same order.
 */
using TeenPatti.Platform;

namespace TeenPatti.Tests.Rules;

/// <summary>A reproducible random source over <see cref="System.Random"/>.</summary>
public sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random _random = new(seed);

    /// <summary>
    /// An empty range such as (5, 5) returns 5 without a draw, leaving the sequence where it was.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)_random.NextDouble();
}

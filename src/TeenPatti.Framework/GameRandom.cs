using System.Numerics;
using System.Security.Cryptography;

namespace TeenPatti.Framework;

/// <summary>
/// The game's one random source: xoshiro128** seeded through SplitMix64. The algorithm is ours, so one seed
/// gives the same sequence on every run, runtime and platform (what <c>--seed N</c> relies on).
/// </summary>
public sealed class GameRandom : IRandom
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>A source that plays the sequence of <paramref name="seed"/>; the same seed gives the same draws on every run.</summary>
    public GameRandom(long seed) => Reseed(seed);

    internal GameRandom(uint s0, uint s1, uint s2, uint s3)
    {
        if ((s0 | s1 | s2 | s3) == 0) throw new ArgumentException("The state must not be all zero.");
        (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);
    }

    /// <summary>A source seeded from the system's entropy; its <see cref="Seed"/> can be logged to replay a run.</summary>
    public static GameRandom FromEntropy()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return new GameRandom(BitConverter.ToInt64(bytes));
    }

    /// <summary>The seed of the current sequence.</summary>
    public long Seed { get; private set; }

    /// <summary>Starts the sequence of <paramref name="seed"/> over.</summary>
    public void Reseed(long seed)
    {
        Seed = seed;
        ulong x = unchecked((ulong)seed);
        ulong a = SplitMix64(ref x), b = SplitMix64(ref x);
        (_s0, _s1, _s2, _s3) = ((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
        // SplitMix64 never yields two zero outputs in a row from one walk, but keep the invariant explicit.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt32()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <inheritdoc/>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Below(span));
    }

    /// <inheritdoc/>
    public float Range(float minInclusive, float maxInclusive)
    {
        float value = minInclusive + (maxInclusive - minInclusive) * Value;
        // Rounding may step just past the far end; keep the documented bounds.
        float lo = Math.Min(minInclusive, maxInclusive), hi = Math.Max(minInclusive, maxInclusive);
        return Math.Clamp(value, lo, hi);
    }

    /// <inheritdoc/>
    public float Value => (NextUInt32() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A uniform integer in [0, span) without modulo bias (Lemire's method).</summary>
    private uint Below(uint span)
    {
        ulong m = (ulong)NextUInt32() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt32() * span;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    internal static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

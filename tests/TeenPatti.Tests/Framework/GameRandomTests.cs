/*
 * Checks GameRandom in two ways: exact outputs for known states and seeds, and the bounds,
 * coverage and spread of its ranged draws. Apart from the entropy test, the state or seed is
 * fixed, so a run draws the same numbers each time and the statistical checks cannot fail by
 * chance. A change of algorithm shows in the pinned sequences even where the range checks would
 * still hold.
 */
using TeenPatti.Framework;

namespace TeenPatti.Tests.Framework;

public class GameRandomTests
{
    [Fact]
    public void The_generator_matches_the_published_xoshiro128_starstar_sequence()
    {
        // The four words are the raw state and are not spread from a seed. The first output
        // depends on the second word: 2 * 5 = 10, rotated left by 7 is 1280, times 9 is 11520.
        var random = new GameRandom(1, 2, 3, 4);

        var first = Enumerable.Range(0, 10).Select(_ => random.NextUInt32()).ToArray();

        Assert.Equal([11520u, 0u, 5927040u, 70819200u, 2031721883u, 1637235492u, 1287239034u, 3734860849u, 3729100597u, 4258142804u], first);
    }

    [Fact]
    public void Seeds_are_spread_by_the_published_splitmix64_sequence()
    {
        // Passed by reference: each call moves the state on, so three calls walk along the
        // sequence.
        ulong state = 1234567;

        var first = Enumerable.Range(0, 3).Select(_ => GameRandom.SplitMix64(ref state)).ToArray();

        Assert.Equal([6457827717110365317UL, 3203168211198807973UL, 9817491932198370423UL], first);
    }

    [Fact]
    public void One_seed_always_gives_the_same_sequence_and_reseeding_starts_it_over()
    {
        // ToArray makes the draws at once; a lazy sequence would draw only when compared, after
        // the reseed.
        static int[] Draw(GameRandom r) => Enumerable.Range(0, 20).Select(_ => r.Range(0, 52)).ToArray();
        var a = new GameRandom(42);
        var first = Draw(a);

        Assert.Equal(first, Draw(new GameRandom(42)));
        Assert.NotEqual(first, Draw(new GameRandom(43)));
        a.Reseed(42);
        Assert.Equal(first, Draw(a));
        // Pinned so that a change of algorithm, which would break replays with --seed, cannot pass unnoticed.
        Assert.Equal([21, 50, 0, 28, 33, 30, 35, 27], first[..8]);
    }

    [Fact]
    public void A_source_from_entropy_can_be_replayed_from_its_seed()
    {
        var random = GameRandom.FromEntropy();
        var replay = new GameRandom(random.Seed);

        Assert.Equal(Enumerable.Range(0, 8).Select(_ => replay.NextUInt32()), Enumerable.Range(0, 8).Select(_ => random.NextUInt32()));
        Assert.NotEqual(random.Seed, GameRandom.FromEntropy().Seed);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 3)]
    [InlineData(1, 14)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_every_value(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }
        // The widest case, 1 to 14, has 13 values, so 2000 draws leave ample room to hit each one.
        Assert.Equal((long)max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_gives_its_lower_bound(int min, int max)
        => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Fact]
    public void The_full_integer_range_stays_in_bounds()
    {
        var random = new GameRandom(3);
        // The width of this range is 2^32 - 1, which does not fit an int.
        for (int i = 0; i < 1000; i++) Assert.InRange(random.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Integer_draws_are_spread_evenly()
    {
        var random = new GameRandom(11);
        var counts = new int[6];
        const int draws = 60000;
        for (int i = 0; i < draws; i++) counts[random.Range(0, 6)]++;
        // 60000 draws over 6 values give 10000 expected each, so a count may lie between 9500 and
        // 10500.
        Assert.All(counts, c => Assert.InRange(c, draws / 6 * 0.95, draws / 6 * 1.05));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 4f)]
    public void Float_ranges_stay_within_both_bounds(float min, float max)
    {
        var random = new GameRandom(5);
        // One case passes its bounds in reverse (3 to 1), so they are sorted for the check. Unlike
        // the integer range, the upper bound itself is allowed.
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(random.Range(min, max), lo, hi);
            Assert.InRange(random.Value, 0f, 1f);
        }
    }
}

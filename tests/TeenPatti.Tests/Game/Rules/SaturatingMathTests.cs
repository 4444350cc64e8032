/*
 * Checks that integer addition, subtraction and multiplication stop at the smallest or largest int
 * instead of wrapping around.
 */
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Rules;

public class SaturatingMathTests
{
    /// <summary>
    /// The last row mixes both extremes: their sum is -1, which fits and must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(100, 250, 350)]
    [InlineData(-5, 3, -2)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    public void Add_stops_at_the_ends_of_the_range(int a, int b, int expected)
    {
        Assert.Equal(expected, SaturatingMath.Add(a, b));
    }

    /// <summary>
    /// 0 minus int.MinValue is 2147483648, one above the range. Negating the second number as an
    /// int and then adding would wrap here.
    /// </summary>
    [Theory]
    [InlineData(1000, 100, 900)]
    [InlineData(0, 100, -100)]
    [InlineData(int.MinValue, 1, int.MinValue)]
    [InlineData(0, int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue, -1, int.MaxValue)]
    public void Subtract_stops_at_the_ends_of_the_range(int a, int b, int expected)
    {
        Assert.Equal(expected, SaturatingMath.Subtract(a, b));
    }

    /// <summary>
    /// int.MaxValue / 2 + 1 is 1073741824, the smallest value whose double no longer fits.
    /// int.MinValue times -1 overflows upwards, although one factor is the lowest int.
    /// </summary>
    [Theory]
    [InlineData(6400, 2, 12800)]
    [InlineData(int.MaxValue / 2 + 1, 2, int.MaxValue)]
    [InlineData(int.MinValue, 2, int.MinValue)]
    [InlineData(int.MinValue, -1, int.MaxValue)]
    public void Multiply_stops_at_the_ends_of_the_range(int a, int b, int expected)
    {
        Assert.Equal(expected, SaturatingMath.Multiply(a, b));
    }
}

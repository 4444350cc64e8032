/*
 * Pins the limits and boot amount of each table variant, the numeric values of the variants, and
 * the refusal of unknown ones.
 */
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Rules;

public class TableInfoTests
{
    /// <summary>
    /// The numbers are blind limit, chaal limit, pot limit and starting boot. NoLimit has zero for
    /// the three limits but still a boot of 100, while None has zero throughout.
    /// </summary>
    [Theory]
    [InlineData(eTable.None, 0, 0, 0, 0)]
    [InlineData(eTable.Standard, 4, 12800, 100000, 100)]
    [InlineData(eTable.NoLimit, 0, 0, 0, 100)]
    [InlineData(eTable.Joker, 4, 12800, 100000, 100)]
    [InlineData(eTable.Private, 4, 12800, 100000, 100)]
    [InlineData(eTable.Muflis, 4, 12800, 100000, 100)]
    [InlineData(eTable.Ak47, 4, 12800, 100000, 100)]
    [InlineData(eTable.Royal, 4, 12800, 100000, 100)]
    [InlineData(eTable.PotBlind, 4, 12800, 100000, 100)]
    [InlineData(eTable.AndarBahar, 4, 12800, 100000, 100)]
    public void Every_variant_has_its_limits(eTable table, int blind, int chaal, int pot, int boot)
    {
        TableInfo limits = TableInfo.ForTable(table);

        Assert.Equal((blind, chaal, pot, boot), (limits.blindLimit, limits.chalLimit, limits.potLimit, limits.startBoot));
    }

    [Fact]
    public void The_variants_are_numbered_zero_to_nine()
    {
        // Inserting or reordering a variant would shift these numbers and fail here.
        Assert.Equal(Enumerable.Range(0, 10), Enum.GetValues<eTable>().Select(t => (int)t));
    }

    /// <summary>
    /// The nearest values outside 0 to 9. C# does not check a cast from int to an enum, so such
    /// values do reach the method.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void An_unknown_variant_has_no_limits_to_give(int value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TableInfo.ForTable((eTable)value));
    }

    [Fact]
    public void The_shared_limits_cannot_be_changed_through_a_copy()
    {
        TableInfo limits = TableInfo.ForTable(eTable.Standard);
        // Changes the returned value; the next call for the same table must still give 100000, or
        // one caller could alter the limits for others.
        limits.potLimit = 1;

        Assert.Equal(100000, TableInfo.ForTable(eTable.Standard).potLimit);
    }
}

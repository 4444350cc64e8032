/*
 * Pins the texts shown and shared after a game, where the balance change is computed first and
 * then worded by its sign.
 */
using TeenPatti.Client.Lobby;

namespace TeenPatti.Tests.Client.Lobby;

public class AfterGameTextsTests
{
    /// <summary>
    /// No change reads as a loss of 0. The last two rows overflow an int: 2147483647 - (-10) must
    /// stop at 2147483647, since wrapping round would turn the win into a loss.
    /// </summary>
    [Theory]
    [InlineData(10500, 10000, "Win money 500")]
    [InlineData(10001, 10000, "Win money 1")]
    [InlineData(10000, 10000, "Lose money 0")]
    [InlineData(9200, 10000, "Lose money -800")]
    [InlineData(int.MaxValue, -10, "Win money 2147483647")]
    [InlineData(int.MinValue, 10, "Lose money -2147483648")]
    public void The_result_line_reads_the_balance_change(int current, int before, string line)
    {
        Assert.Equal(line, AfterGameTexts.ResultLine(AfterGameTexts.Difference(current, before)));
    }

    [Fact]
    public void The_share_tells_the_change_even_when_it_is_a_loss()
    {
        Assert.Equal("I played in Kavrell and won -50", AfterGameTexts.ShareDescription(-50));
        Assert.Equal("Kavrell", AfterGameTexts.ShareTitle);
    }
}

/*
 * Pins the daily reward rule as a pure function of the stored day of the month, the stored streak
 * and today's day. DailyRewardTable.Choose either finds nothing due or returns a reward with the
 * new streak to store.
 */
using TeenPatti.Client.Lobby;

namespace TeenPatti.Tests.Client.Lobby;

public class DailyRewardTableTests
{
    /// <summary>
    /// The streak grows by one only when today is the stored day plus one; otherwise it restarts at
    /// 0. The new count picks the reward: 0 gives 300, then 500, 900, 1200, 1500, and 2000 from 5
    /// on. With 31 stored, day 1 is not 32, so a month's end breaks the streak. A negative count
    /// restarts even on a following day, and the largest count stays put instead of overflowing.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> Visits => new()
    {
        // case, stored LastDay, stored DaysConnected, today -> reward, new DaysConnected
        { "first launch on the 1st counts as following day 0", 0, 0, 1, 500, 1 },
        { "first launch on another day", 0, 0, 17, 300, 0 },
        { "second day", 4, 0, 5, 500, 1 },
        { "third day", 5, 1, 6, 900, 2 },
        { "fourth day", 6, 2, 7, 1200, 3 },
        { "fifth day", 7, 3, 8, 1500, 4 },
        { "sixth day", 8, 4, 9, 2000, 5 },
        { "a long streak keeps counting", 9, 5, 10, 2000, 6 },
        { "the 31st follows the 30th", 30, 2, 31, 1200, 3 },
        { "the 1st does not follow the 31st", 31, 6, 1, 300, 0 },
        { "the 1st does not follow the 30th of a short month", 30, 3, 1, 300, 0 },
        { "the 6th of next month follows the 5th", 5, 1, 6, 900, 2 },
        { "a gap breaks the streak", 3, 4, 9, 300, 0 },
        { "a stored day after today breaks the streak", 20, 4, 10, 300, 0 },
        { "a negative count from a damaged store restarts", 9, -3, 10, 300, 0 },
        { "the count stops at the largest integer", 9, int.MaxValue, 10, 2000, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void A_due_reward_follows_the_table(string visit, int lastDay, int daysConnected, int today, int reward, int newCount)
    {
        var grant = DailyRewardTable.Choose(lastDay, daysConnected, today);

        Assert.True(grant.IsDue, visit);
        Assert.Equal((reward, newCount), (grant.Reward, grant.NewDaysConnected));
    }

    /// <summary>
    /// Equal days mean nothing is due, whatever the streak is.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(31, 0)]
    [InlineData(1, 9)]
    public void Nothing_is_given_twice_on_the_same_day_of_the_month(int day, int daysConnected)
    {
        // Also a visit on the 5th of the month after a reward on the 5th: the months are not compared.
        Assert.False(DailyRewardTable.Choose(day, daysConnected, day).IsDue);
    }
}

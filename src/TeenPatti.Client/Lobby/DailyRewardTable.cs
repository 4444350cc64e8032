namespace TeenPatti.Client.Lobby;

/// <summary>The daily reward by consecutive days. Days are compared only as days of the month, so a visit on the
/// 6th after a reward on the 5th counts as consecutive whatever the months, and the 1st never follows the 31st.</summary>
public static class DailyRewardTable
{
    /// <summary>Coins for a visit that does not follow the last rewarded day.</summary>
    public const int FirstDayReward = 300;

    private static readonly int[] ConsecutiveRewards = [500, 900, 1200, 1500];

    /// <summary>Coins from the fifth consecutive day on.</summary>
    public const int LongStreakReward = 2000;

    /// <param name="lastDay">Stored day of the month of the last reward; 0 for none.</param>
    /// <param name="daysConnected">Stored count of consecutive days.</param>
    /// <param name="today">Today's day of the month, 1 to 31.</param>
    public static DailyRewardGrant Choose(int lastDay, int daysConnected, int today)
    {
        if (lastDay == today)
            return DailyRewardGrant.AlreadyGiven;
        bool consecutive = lastDay + 1 == today;
        if (!consecutive)
            return new DailyRewardGrant(true, FirstDayReward, 0);
        if (daysConnected >= 0 && daysConnected < ConsecutiveRewards.Length)
            return new DailyRewardGrant(true, ConsecutiveRewards[daysConnected], daysConnected + 1);
        // A count below zero can only come from a tampered store; it restarts the streak like a broken one.
        if (daysConnected < 0)
            return new DailyRewardGrant(true, FirstDayReward, 0);
        int next = daysConnected == int.MaxValue ? int.MaxValue : daysConnected + 1;
        return new DailyRewardGrant(true, LongStreakReward, next);
    }
}

/*
 * Checks that ScorePostLimiter counts posts for each player separately and lets a player post
 * again once a minute has passed.
 */
using TeenPatti.RoomServer.Leaderboard;

namespace TeenPatti.Rooms.Tests.Leaderboard;

public class ScorePostLimiterTest
{
    private static readonly DateTimeOffset T0 = new(2026, 3, 5, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public void A_player_gets_a_few_posts_a_minute_and_others_are_not_held_back()
    {
        var limiter = new ScorePostLimiter(3);

        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(i => limiter.TryTake("Asha", T0.AddSeconds(i))));
        Assert.True(limiter.TryTake("Ravi", T0.AddSeconds(5)));
        // Second 59 is within a minute of the post at second 0; second 61 is not.
        Assert.False(limiter.TryTake("Asha", T0.AddSeconds(59)));
        Assert.True(limiter.TryTake("Asha", T0.AddSeconds(61)));
    }
}

using System.Threading.RateLimiting;

namespace TeenPatti.RoomServer.Hosting;

/// <summary>The token buckets the server's rates are made of: no queue, topped up a given number of times a second.</summary>
public static class TokenBuckets
{
    /// <summary>
    /// <paramref name="burst"/> at once and <paramref name="perSecond"/> a second, topped up about
    /// <paramref name="topUpsPerSecond"/> times a second (at least a token at a time, so slow rates top up less often).
    /// </summary>
    public static TokenBucketRateLimiterOptions Options(int burst, double perSecond, int topUpsPerSecond)
    {
        int tokens = Math.Max(1, (int)Math.Round(perSecond / topUpsPerSecond));
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = tokens,
            ReplenishmentPeriod = TimeSpan.FromSeconds(tokens / perSecond),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }
}

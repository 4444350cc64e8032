using StackExchange.Redis;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>An authorization code or refresh token is good for one redemption.</summary>
public interface ITokenRedemptions
{
    /// <summary>
    /// Marks the token <paramref name="tokenId"/> (a hash of it) used; false when it was used before, longer ago than
    /// <paramref name="leeway"/> (a game that lost the answer to its refresh may send it once more).
    /// </summary>
    Task<bool> TryRedeemAsync(string tokenId, DateTimeOffset? expires, TimeSpan leeway, CancellationToken cancellationToken);
}

/// <summary>A server alone: the provider's own token table marks codes and refresh tokens redeemed.</summary>
public sealed class StoredTokenRedemptions : ITokenRedemptions
{
    public Task<bool> TryRedeemAsync(string tokenId, DateTimeOffset? expires, TimeSpan leeway, CancellationToken cancellationToken) =>
        Task.FromResult(true);
}

/// <summary>
/// On a cluster tokens are self-contained, so the nodes keep the used ones in Redis: a key per token with the
/// time of its first use, kept until the token would have expired anyway.
/// </summary>
public sealed class RedisTokenRedemptions(IConnectionMultiplexer redis, string prefix) : ITokenRedemptions
{
    private static readonly TimeSpan Unbounded = TimeSpan.FromDays(400);

    public async Task<bool> TryRedeemAsync(string tokenId, DateTimeOffset? expires, TimeSpan leeway, CancellationToken cancellationToken)
    {
        var db = redis.GetDatabase();
        var now = DateTimeOffset.UtcNow;
        var keep = expires is { } end ? end - now + TimeSpan.FromMinutes(1) : Unbounded;
        if (keep <= TimeSpan.Zero)
            return false;
        string key = prefix + tokenId;
        if (await db.StringSetAsync(key, now.ToUnixTimeMilliseconds(), keep, When.NotExists).WaitAsync(cancellationToken))
            return true;
        var first = await db.StringGetAsync(key).WaitAsync(cancellationToken);
        return first.TryParse(out long at) && now - DateTimeOffset.FromUnixTimeMilliseconds(at) <= leeway;
    }
}

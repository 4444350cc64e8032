using StackExchange.Redis;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>
/// What the nodes of a cluster share of the accounts, in the cluster's Redis: the accounts themselves, the
/// provider's development keys, which codes and refresh tokens were used, and the addresses tokens were issued
/// under. With it, tokens are self-contained (no per-node token tables): any node reads what another issued.
/// </summary>
public sealed class SharedAccounts
{
    private readonly IConnectionMultiplexer _redis;
    private readonly string _prefix;

    /// <param name="redis">The cluster's Redis.</param>
    /// <param name="prefix">Start of every key, one per cluster.</param>
    public SharedAccounts(IConnectionMultiplexer redis, string prefix)
    {
        _redis = redis;
        _prefix = prefix;
        Store = new RedisAccountStore(redis, prefix);
        Redemptions = new RedisTokenRedemptions(redis, prefix + "accounts:redeemed:");
        Issuers = new ClusterIssuers(redis, prefix + "accounts:issuers");
    }

    public IAccountStore Store { get; }

    public ITokenRedemptions Redemptions { get; }

    public ClusterIssuers Issuers { get; }

    /// <summary>A key's text: the first node to ask makes it, every other reads that one.</summary>
    public string KeyText(string name, Func<string> create)
    {
        var db = _redis.GetDatabase();
        string key = _prefix + "accounts:keys:" + name;
        db.StringSet(key, create(), when: When.NotExists);
        return db.StringGet(key).ToString();
    }
}

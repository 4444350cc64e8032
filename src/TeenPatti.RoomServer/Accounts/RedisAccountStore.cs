using StackExchange.Redis;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>
/// The accounts in the cluster's Redis, so an account made on one node signs in on any: a hash per account by its
/// subject id and an email-to-subject key, both written in one transaction that only goes through while the email
/// is free.
/// </summary>
public sealed class RedisAccountStore : IAccountStore
{
    private readonly IDatabase _db;
    private readonly string _prefix;

    /// <param name="redis">The cluster's Redis.</param>
    /// <param name="prefix">Start of every key, one per cluster.</param>
    public RedisAccountStore(IConnectionMultiplexer redis, string prefix)
    {
        _db = redis.GetDatabase();
        _prefix = prefix + "accounts:";
    }

    public async Task<Account?> FindBySubAsync(string sub, CancellationToken cancellationToken = default)
    {
        var fields = await _db.HashGetAllAsync(AccountKey(sub)).WaitAsync(cancellationToken);
        return fields.Length == 0 ? null : Read(fields.ToDictionary());
    }

    public async Task<Account?> FindByEmailAsync(string email, CancellationToken cancellationToken = default)
    {
        var sub = await _db.StringGetAsync(EmailKey(AccountRules.NormalizeEmail(email))).WaitAsync(cancellationToken);
        return sub.IsNull ? null : await FindBySubAsync(sub.ToString(), cancellationToken);
    }

    public async Task<bool> TryAddAsync(Account account, CancellationToken cancellationToken = default)
    {
        var email = EmailKey(account.Email);
        var transaction = _db.CreateTransaction();
        // Two sign-ups of one address, on one node or two: the later finds the email taken.
        transaction.AddCondition(Condition.KeyNotExists(email));
        transaction.AddCondition(Condition.KeyNotExists(AccountKey(account.Sub)));
        _ = transaction.StringSetAsync(email, account.Sub);
        _ = transaction.HashSetAsync(AccountKey(account.Sub), Write(account));
        return await transaction.ExecuteAsync().WaitAsync(cancellationToken);
    }

    public async Task UpdateAsync(Account account, CancellationToken cancellationToken = default)
    {
        var transaction = _db.CreateTransaction();
        // An update never makes an account, nor moves its email.
        transaction.AddCondition(Condition.HashEqual(AccountKey(account.Sub), "email", account.Email));
        _ = transaction.HashSetAsync(AccountKey(account.Sub), Write(account));
        if (account.Picture is null)
            _ = transaction.HashDeleteAsync(AccountKey(account.Sub), "picture");
        await transaction.ExecuteAsync().WaitAsync(cancellationToken);
    }

    private RedisKey AccountKey(string sub) => _prefix + "sub:" + sub;

    private RedisKey EmailKey(string email) => _prefix + "email:" + email;

    private static HashEntry[] Write(Account account)
    {
        var entries = new List<HashEntry>
        {
            new("sub", account.Sub),
            new("email", account.Email),
            new("password", account.PasswordHash),
            new("name", account.DisplayName),
            new("created", account.Created.ToUnixTimeMilliseconds()),
        };
        if (account.Picture is not null)
            entries.Add(new HashEntry("picture", account.Picture));
        return [.. entries];
    }

    private static Account Read(Dictionary<RedisValue, RedisValue> fields) => new()
    {
        Sub = fields["sub"].ToString(),
        Email = fields["email"].ToString(),
        PasswordHash = fields["password"].ToString(),
        DisplayName = fields["name"].ToString(),
        Picture = fields.TryGetValue("picture", out var picture) ? (byte[]?)picture : null,
        Created = DateTimeOffset.FromUnixTimeMilliseconds((long)fields["created"]),
    };
}

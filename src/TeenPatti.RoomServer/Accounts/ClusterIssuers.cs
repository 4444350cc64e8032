using System.Collections.Concurrent;
using Microsoft.IdentityModel.Tokens;
using StackExchange.Redis;

namespace TeenPatti.RoomServer.Accounts;

/// <summary>
/// The addresses the nodes of a cluster have issued tokens under (each node's own, as its players reach it), so
/// that a node takes a token another node issued: a set in Redis, with what this node has seen kept in memory.
/// </summary>
public sealed class ClusterIssuers(IConnectionMultiplexer redis, string key)
{
    private readonly ConcurrentDictionary<string, bool> _known = new(StringComparer.Ordinal);

    /// <summary>Called as a token is issued under <paramref name="issuer"/>.</summary>
    public async Task RecordAsync(string issuer, CancellationToken cancellationToken)
    {
        if (_known.ContainsKey(issuer))
            return;
        await redis.GetDatabase().SetAddAsync(key, issuer).WaitAsync(cancellationToken);
        _known[issuer] = true;
    }

    /// <summary>
    /// An issuer check for the provider and the validation: this request's own issuer as ever, or one a node of
    /// the cluster issued under. The token's signature and seal, made with the cluster's keys, are checked apart.
    /// </summary>
    public string Validate(string issuer, SecurityToken token, TokenValidationParameters parameters)
    {
        if (parameters.ValidIssuers?.Contains(issuer, StringComparer.Ordinal) == true || parameters.ValidIssuer == issuer)
            return issuer;
        if (_known.ContainsKey(issuer) || redis.GetDatabase().SetContains(key, issuer))
        {
            _known[issuer] = true;
            return issuer;
        }
        throw new SecurityTokenInvalidIssuerException($"The issuer {issuer} is no node of this cluster.") { InvalidIssuer = issuer };
    }
}

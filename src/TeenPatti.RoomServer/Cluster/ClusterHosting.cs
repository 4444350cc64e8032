using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.DataProtection;
using Orleans.Configuration;
using Microsoft.Extensions.DependencyInjection.Extensions;
using StackExchange.Redis;
using TeenPatti.Leaderboard;
using TeenPatti.RoomServer.Leaderboard;
using TeenPatti.RoomServer.Relay;

namespace TeenPatti.RoomServer.Cluster;

/// <summary>Puts a node of the cluster together: the Orleans silo on Redis membership, shared keys, the lobby sync.</summary>
public static class ClusterHosting
{
    private const string ServiceId = "teenpatti-rooms";

    /// <summary>
    /// Reaches the cluster's Redis, first of all, so a node that cannot stops at once with a message that says so.
    /// </summary>
    public static IConnectionMultiplexer ConnectRedis(ClusterSettings settings)
    {
        var redisOptions = ConfigurationOptions.Parse(settings.Redis);
        redisOptions.AbortOnConnectFail = true;
        redisOptions.ConnectTimeout = 3000;
        try
        {
            return ConnectionMultiplexer.Connect(redisOptions);
        }
        catch (RedisConnectionException e)
        {
            throw new ClusterStartException(
                $"Cannot reach Redis at {settings.Redis} (Cluster:Redis), which holds the cluster's membership: {e.Message}", e);
        }
    }

    /// <summary>Start of every Redis key of the cluster named in <paramref name="settings"/>.</summary>
    public static string KeyPrefix(ClusterSettings settings) => $"teenpatti:{settings.ClusterId}:";

    /// <summary>Makes this server a node of the cluster named in <paramref name="settings"/>, on its <paramref name="redis"/>.</summary>
    public static void AddRoomCluster(this WebApplicationBuilder builder, ClusterSettings settings, IConnectionMultiplexer redis,
        LeaderboardOptions leaderboard)
    {
        // Once up, a lost Redis is retried in the background: the node goes on serving its rooms meanwhile.
        var redisOptions = ConfigurationOptions.Parse(settings.Redis);
        redisOptions.AbortOnConnectFail = false;
        redisOptions.ConnectTimeout = 3000;
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(redis);
        var prefix = KeyPrefix(settings);
        builder.Services.AddDataProtection()
            .SetApplicationName(ServiceId)
            .PersistKeysToStackExchangeRedis(redis, prefix + "data-protection");
        // Scores posted on any node are on every node's boards.
        builder.Services.Replace(ServiceDescriptor.Singleton<ILeaderboardStore>(new RedisLeaderboardStore(redis, prefix)));
        if (string.IsNullOrEmpty(leaderboard.TokenSecret))
        {
            // Every node signs and checks tokens with one key: the first node makes it, the others read it.
            var db = redis.GetDatabase();
            db.StringSet(prefix + "token-key", Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)), when: When.NotExists);
            var key = Convert.FromBase64String((string)db.StringGet(prefix + "token-key")!);
            builder.Services.AddSingleton(new LeaderboardTokens(key, TimeSpan.FromMinutes(leaderboard.TokenLifetimeMinutes)));
        }

        builder.Host.UseOrleans(silo =>
        {
            silo.UseRedisClustering(options => options.ConfigurationOptions = redisOptions);
            silo.Configure<ClusterOptions>(options =>
            {
                options.ClusterId = settings.ClusterId;
                options.ServiceId = ServiceId;
            });
            if (string.IsNullOrWhiteSpace(settings.SiloAddress))
            {
                silo.ConfigureEndpoints(settings.SiloPort, 0);
            }
            else
            {
                silo.ConfigureEndpoints(IPAddress.Parse(settings.SiloAddress), settings.SiloPort, 0, listenOnAnyHostAddress: false);
            }

            silo.Configure<ClusterMembershipOptions>(options =>
            {
                // A node that stops answering is declared dead after three missed probes and one vote.
                options.ProbeTimeout = TimeSpan.FromSeconds(settings.ProbeSeconds);
                options.NumMissedProbesLimit = 3;
                options.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                options.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(10);
            });
            silo.Configure<SiloMessagingOptions>(options => options.ResponseTimeout = TimeSpan.FromSeconds(5));
        });

        builder.Services.AddSingleton<ClusterNode>();
        builder.Services.AddSingleton<LobbyChangeSignal>();
        builder.Services.AddSingleton<IRoomPlacement, ClusterPlacement>();
        builder.Services.AddSingleton<ClusterLobbySync>();
        builder.Services.AddHostedService(provider => provider.GetRequiredService<ClusterLobbySync>());
    }

    /// <summary>
    /// /health on a node: "ok" with this node and the members it sees; and the drain on SIGTERM, before the room
    /// relay's goodbyes: this node's rooms leave every lobby first.
    /// </summary>
    public static void MapRoomCluster(this WebApplication app)
    {
        app.MapGet("/health", (IClusterMembershipService membership, ClusterNode node) =>
        {
            var snapshot = membership.CurrentSnapshot;
            return Results.Json(new
            {
                status = "ok",
                node = node.Silo.ToString(),
                members = snapshot.Members.Values
                    .Select(m => new { silo = m.SiloAddress.ToString(), status = m.Status.ToString() })
                    .ToArray(),
            });
        });
        var sync = app.Services.GetRequiredService<ClusterLobbySync>();
        app.Lifetime.ApplicationStarted.Register(() =>
            app.Lifetime.ApplicationStopping.Register(() => sync.Leave(TimeSpan.FromSeconds(2))));
    }
}

/// <summary>A node could not join its cluster; the message says what to fix.</summary>
public sealed class ClusterStartException(string message, Exception inner) : Exception(message, inner);

using Microsoft.Extensions.DependencyInjection;

namespace TeenPatti.Rooms.Tests.Cluster;

/// <summary>The settings that make a test's server a node of a loopback cluster.</summary>
public static class ClusterSettingsFor
{
    public static Dictionary<string, string?> Node(RedisProcess redis, string clusterId, IReadOnlyDictionary<string, string?>? more = null)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Cluster:Redis"] = redis.ConnectionString,
            ["Cluster:ClusterId"] = clusterId,
            // Loopback only: a silo would otherwise give the others the machine's own address.
            ["Cluster:SiloAddress"] = "127.0.0.1",
            ["Cluster:SiloPort"] = RedisProcess.FreePort().ToString(),
            ["Logging:LogLevel:Orleans"] = "Error",
            ["RoomServer:MaxConnectionsPerAddress"] = "0",
            // A file of each node's own, as on machines of their own: what the nodes share goes through Redis.
            ["Leaderboard:DatabasePath"] = Path.Combine(Path.GetTempPath(), $"board-{Guid.NewGuid():N}.db"),
            ["Accounts:DatabasePath"] = Path.Combine(Path.GetTempPath(), $"accounts-{Guid.NewGuid():N}.db"),
            ["Accounts:KeyFolder"] = Path.Combine(Path.GetTempPath(), $"keys-{Guid.NewGuid():N}"),
        };
        foreach (var (key, value) in more ?? new Dictionary<string, string?>())
            settings[key] = value;
        return settings;
    }
}

/// <summary>Waits for the nodes to see each other: before then each would serve a lobby of its own.</summary>
public static class Membership
{
    public static void WaitUntilFormed(IReadOnlyList<IServiceProvider> nodes, int members)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!nodes.All(n => n.GetRequiredService<Orleans.Runtime.IClusterMembershipService>().CurrentSnapshot.Members.Values
                   .Count(m => m.Status == Orleans.Runtime.SiloStatus.Active) == members))
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The nodes did not see each other as members");
            Thread.Sleep(20);
        }
    }

    /// <summary>The same, for a node in another process: its /health lists the members it sees.</summary>
    public static void WaitUntilFormed(Uri node, int members)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (ActiveMembers(http.GetStringAsync(new Uri(node, "/health")).GetAwaiter().GetResult()) != members)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The node did not see the others as members");
            Thread.Sleep(20);
        }
    }

    public static int ActiveMembers(string health)
    {
        using var json = System.Text.Json.JsonDocument.Parse(health);
        return json.RootElement.GetProperty("members").EnumerateArray().Count(m => m.GetProperty("status").GetString() == "Active");
    }
}

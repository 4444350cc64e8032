using StackExchange.Redis;

namespace TeenPatti.Rooms.Tests.Cluster;

/// <summary>One redis-server for a test class; each case keeps its keys under a prefix of its own.</summary>
public sealed class RedisFixture : IDisposable
{
    private readonly RedisProcess _process = RedisProcess.Start();

    public RedisFixture() => Connection = ConnectionMultiplexer.Connect(_process.ConnectionString);

    public IConnectionMultiplexer Connection { get; }

    public static string NewPrefix() => $"test-{Guid.NewGuid():N}:";

    public void Dispose()
    {
        Connection.Dispose();
        _process.Dispose();
    }
}

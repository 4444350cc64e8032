/*
 * Compares two leaderboard stores by write rate and read latency on equal input. Run sets up a
 * temporary folder, a Redis child and a connection, then calls Measure once per store. Measure
 * posts the batches first, so the reads it then times through Latencies meet a filled board.
 */
using System.Diagnostics;
using System.Globalization;
using StackExchange.Redis;
using TeenPatti.Leaderboard;
using TeenPatti.RoomServer.Leaderboard;

namespace TeenPatti.LoadTest;

/// <summary>
/// The leaderboard stores side by side in one run: score posts written in the writer's batches (posts/s), then the
/// top-ten and one player's rank read one at a time (latency). SQLite on a temporary file, Redis on a redis-server
/// of its own on loopback.
/// </summary>
public static class StoreBench
{
    /// <summary>
    /// Far fewer players than a large run has posts, so players repeat: 1,000,000 posts come to
    /// about 50 each.
    /// </summary>
    private const int Players = 20_000;
    private const int Batch = 512;
    private const int Reads = 2_000;

    public static int Run(int posts, TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("store-bench-");
        using var redis = RedisChild.Start();
        using var connection = ConnectionMultiplexer.Connect(redis.ConnectionString);
        try
        {
            var sqlite = new SqliteLeaderboardStore(Path.Combine(folder.FullName, "board.db"));
            // Disposes the store before the finally block deletes the folder holding its database
            // file.
            using (sqlite)
            {
                var baseline = Measure("sqlite", sqlite, posts, output);
                var shared = Measure("redis", new RedisLeaderboardStore(connection, "bench:"), posts, output);
                // Above 1, the posts ratio favours Redis, while the top_p50 ratio favours SQLite.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"redis_over_sqlite: posts={shared.PostsPerSecond / baseline.PostsPerSecond:F2} top_p50={shared.TopP50 / baseline.TopP50:F2}"));
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
        return 0;
    }

    private static Figures Measure(string name, ILeaderboardStore store, int posts, TextWriter output)
    {
        // The fixed seed gives both stores the same players and scores in the same order.
        var random = new Random(7);
        var at = DateTimeOffset.UnixEpoch.AddYears(56);
        var batch = new List<ScoreWrite>(Batch);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < posts; i++)
        {
            var player = "guest:" + random.Next(Players).ToString("x8", CultureInfo.InvariantCulture);
            batch.Add(new ScoreWrite("money", player, random.Next(1_000_000), at.AddMilliseconds(i), "Player " + player[^4..]));
            // The second test flushes a short last batch: 1,000 posts are written as 512 and 488.
            if (batch.Count == Batch || i == posts - 1)
            {
                store.PostAll(batch);
                // The list is reused, so a store must be done with it when PostAll returns.
                batch.Clear();
            }
        }
        // The time includes building the writes, which is the same work for both stores.
        double postsPerSecond = posts / watch.Elapsed.TotalSeconds;
        var top = Latencies(() => store.Top("money", 10));
        var rank = Latencies(() => store.Rank("money", "guest:" + random.Next(Players).ToString("x8", CultureInfo.InvariantCulture)));
        var figures = new Figures(postsPerSecond, top[Reads / 2]);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"store={name} posts={posts} posts_per_s={postsPerSecond:F0} top10_p50_us={top[Reads / 2]:F0} top10_p99_us={top[Reads * 99 / 100]:F0} " +
            $"rank_p50_us={rank[Reads / 2]:F0} rank_p99_us={rank[Reads * 99 / 100]:F0}"));
        return figures;
    }

    private static double[] Latencies(Action read)
    {
        // Untimed warm-up calls, so first-use costs stay out of the figures.
        for (int i = 0; i < 100; i++)
            read();
        var micros = new double[Reads];
        for (int i = 0; i < Reads; i++)
        {
            long start = Stopwatch.GetTimestamp();
            read();
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        // Sorting makes an index a percentile: of 2,000 reads, position 1,000 is the p50 and 1,980
        // the p99.
        Array.Sort(micros);
        return micros;
    }

    private sealed record Figures(double PostsPerSecond, double TopP50);
}

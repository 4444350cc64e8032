/*
 * Runs one dictionary of named scenarios against a SQLite and a Redis leaderboard store, so both
 * must give the same answers. Table pairs each store kind with each case name, and
 * Each_store_keeps_the_same_boards builds a store for the pair and hands it to the case. The cases
 * see only ILeaderboardStore and expect to start on empty boards, which is why SQLite gets a file
 * in a new folder and Redis a new prefix.
 */
using TeenPatti.Leaderboard;
using TeenPatti.RoomServer.Leaderboard;
using TeenPatti.Rooms.Tests.Cluster;

namespace TeenPatti.Rooms.Tests.Leaderboard;

/// <summary>One table of cases, run against each store: a SQLite file, and Redis as a cluster shares it.</summary>
public sealed class LeaderboardStoreTest(RedisFixture redis) : IClassFixture<RedisFixture>
{
    private static readonly DateTimeOffset T0 = new(2026, 3, 5, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Keyed by name so that the theory data carries only strings; the test looks the delegate up
    /// again.
    /// </summary>
    private static readonly Dictionary<string, Action<ILeaderboardStore>> Cases = new()
    {
        ["best score kept, equal scores share a rank, earlier first"] = store =>
        {
            // Asha's later 9000 must not lower her 12000, and Kiran's score on another board must
            // not leak in. A rank is one plus the number of higher scores, so both 12000s are
            // second.
            Post(store, ("world", "asha", 12000, 0), ("world", "ravi", 15000, 1), ("world", "meera", 12000, 2),
                ("world", "asha", 9000, 3), ("other", "kiran", 99999, 0));
            Assert.Equal([new(1, "ravi", 15000), new(2, "asha", 12000), new(2, "meera", 12000)], store.Top("world", 10));
            Assert.Equal([new LeaderboardEntry(1, "ravi", 15000)], store.Top("world", 1));
            Assert.Equal(new LeaderboardEntry(2, "meera", 12000), store.Rank("world", "meera"));
            Assert.Null(store.Rank("world", "kiran"));
            Assert.Empty(store.Top("nobody", 10));
        },
        ["an equal score keeps the time the best was first reached"] = store =>
        {
            // If Asha's repeat at second 2 replaced her time, she would fall behind Ravi, who got
            // there at second 1.
            Post(store, ("b", "asha", 100, 0), ("b", "ravi", 100, 1), ("b", "asha", 100, 2));
            Assert.Equal(["asha", "ravi"], store.Top("b", 10).Select(e => e.Player));
            Post(store, ("b", "ravi", 101, 3));
            Assert.Equal([new(1, "ravi", 101), new(2, "asha", 100)], store.Top("b", 10));
        },
        ["ties of one instant go by key, a key before the longer keys it starts"] = store =>
        {
            Post(store, ("b", "b", 5, 0), ("b", "ab", 5, 0), ("b", "a", 5, 0), ("b", "é", 5, 0));
            Assert.Equal(["a", "ab", "b", "é"], store.Top("b", 10).Select(e => e.Player));
        },
        ["a name shows instead of the key, and stays until a new one comes"] = store =>
        {
            // The count is of accepted writes, not improvements: the 5 does not beat the 10 but is
            // counted, and its missing name leaves "Asha" in place.
            Assert.Equal(3, store.PostAll([
                new ScoreWrite("b", "guest:1f", 10, T0, "Asha"), new ScoreWrite("b", "guest:1f", 5, T0.AddSeconds(1)),
                new ScoreWrite("b", "acct:7", 20, T0)]));
            Assert.Equal([new(1, "acct:7", 20), new(2, "Asha", 10)], store.Top("b", 10));
            // The score loses to 10, yet its name is taken over.
            store.PostAll([new ScoreWrite("b", "guest:1f", 1, T0.AddSeconds(2), "Asha K")]);
            Assert.Equal(new LeaderboardEntry(2, "Asha K", 10), store.Rank("b", "guest:1f"));
        },
        ["one batch with the same player twice keeps the better"] = store =>
        {
            // The best is in the middle, so neither keeping the first nor the last write would
            // pass.
            Post(store, ("b", "asha", 7, 0), ("b", "asha", 9, 1), ("b", "asha", 8, 2));
            Assert.Equal([new LeaderboardEntry(1, "asha", 9)], store.Top("b", 10));
        },
        ["a top is bounded"] = store =>
        {
            // Scores equal the index, so p0 has 149 better ones and ranks 150th; Rank must count
            // all rows whatever limit Top applies.
            store.PostAll([.. Enumerable.Range(0, 150).Select(i => new ScoreWrite("b", "p" + i, i, T0))]);
            Assert.Equal(SqliteLeaderboardStore.MaxCount, store.Top("b", 1000).Count);
            Assert.Empty(store.Top("b", -5));
            Assert.Equal(new LeaderboardEntry(1, "p149", 149), store.Rank("b", "p149"));
            Assert.Equal(new LeaderboardEntry(150, "p0", 0), store.Rank("b", "p0"));
        },
        ["names are data, blank or control names are refused"] = store =>
        {
            string[] odd = ["Robert'); DROP TABLE scores;--", "\" OR 1=1 --", "名前", "x:scores", "') redis.call('FLUSHALL') --"];
            // Scores rise with the index, so Top must return the names unchanged in reverse.
            Assert.Equal(odd.Length, store.PostAll([.. odd.Select((n, i) => new ScoreWrite("b", n, i, T0, n))]));
            Assert.Equal(odd.Reverse(), store.Top("b", 10).Select(e => e.Player));
            // Refused writes are left out of the count and do not throw.
            Assert.Equal(0, store.PostAll([new ScoreWrite("b", "", 1, T0), new ScoreWrite("b", "tab\there", 1, T0),
                new ScoreWrite("   ", "asha", 1, T0), new ScoreWrite("b", new string('x', 65), 1, T0)]));
            Assert.Equal(odd.Length, store.Top("b", 10).Count);
            Assert.Null(store.Rank("b", ""));
        },
    };

    public static TheoryData<string, string> Table()
    {
        var data = new TheoryData<string, string>();
        foreach (var store in new[] { "sqlite", "redis" })
        {
            foreach (var name in Cases.Keys)
                data.Add(store, name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_store_keeps_the_same_boards(string kind, string name)
    {
        var folder = Directory.CreateTempSubdirectory("board-");
        try
        {
            if (kind == "sqlite")
            {
                // Disposed at the end of this block, before the finally deletes the folder that
                // holds its file.
                using var sqlite = new SqliteLeaderboardStore(Path.Combine(folder.FullName, "board.db"));
                Cases[name](sqlite);
            }
            else
            {
                Cases[name](new RedisLeaderboardStore(redis.Connection, RedisFixture.NewPrefix()));
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Writes everything as one batch, with times given as seconds after T0.
    /// </summary>
    private static void Post(ILeaderboardStore store, params (string Board, string Player, long Score, int Second)[] posts) =>
        store.PostAll([.. posts.Select(p => new ScoreWrite(p.Board, p.Player, p.Score, T0.AddSeconds(p.Second)))]);
}

using System.Globalization;
using System.Text;
using StackExchange.Redis;
using TeenPatti.Leaderboard;

namespace TeenPatti.RoomServer.Leaderboard;

/// <summary>
/// Leaderboards in Redis, shared by every node of a cluster: per board a sorted set of best scores and a hash of
/// each player's current set member and shown name. A member is the time the best was reached (inverted, so the
/// earlier sorts first among equal scores) and the player's key (bytes complemented, so ties of one instant go
/// by key as in the SQLite store); one script per board keeps "only a better score replaces" atomic across nodes.
/// </summary>
public sealed class RedisLeaderboardStore : ILeaderboardStore
{
    private const int TimeDigits = 16;

    // ARGV: player, score, member, name ('' keeps the shown name) for each post, in order.
    private static readonly LuaScript Upsert = LuaScript.Prepare("""
        local scores, players = KEYS[1], KEYS[2]
        for i = 1, #ARGV, 4 do
          local player, score, member, name = ARGV[i], tonumber(ARGV[i + 1]), ARGV[i + 2], ARGV[i + 3]
          local old = redis.call('HGET', players, 'm:' .. player)
          if not old or score > tonumber(redis.call('ZSCORE', scores, old)) then
            if old then redis.call('ZREM', scores, old) end
            redis.call('ZADD', scores, score, member)
            redis.call('HSET', players, 'm:' .. player, member)
          end
          if name ~= '' then redis.call('HSET', players, 'n:' .. player, name) end
        end
        return 0
        """);

    private readonly IDatabase _db;
    private readonly string _prefix;

    /// <param name="redis">The cluster's Redis.</param>
    /// <param name="prefix">Start of every key, one per cluster (for instance "teenpatti:mycluster:").</param>
    public RedisLeaderboardStore(IConnectionMultiplexer redis, string prefix)
    {
        _db = redis.GetDatabase();
        _prefix = prefix + "leaderboard:";
    }

    public int PostAll(IReadOnlyList<ScoreWrite> posts)
    {
        int valid = 0;
        var byBoard = new Dictionary<string, List<RedisValue>>(StringComparer.Ordinal);
        foreach (var post in posts)
        {
            if (!SqliteLeaderboardStore.IsValidName(post.Board, SqliteLeaderboardStore.MaxBoardLength)
                || !SqliteLeaderboardStore.IsValidName(post.Player, SqliteLeaderboardStore.MaxPlayerLength))
            {
                continue;
            }
            if (!byBoard.TryGetValue(post.Board, out var args))
                byBoard[post.Board] = args = [];
            args.Add(post.Player);
            args.Add(post.Score);
            args.Add(Member(post.Player, post.At));
            args.Add(SqliteLeaderboardStore.IsValidName(post.Name, SqliteLeaderboardStore.MaxPlayerLength) ? post.Name : "");
            valid++;
        }

        // The boards' scripts go out together and are waited for together: one round trip for the batch.
        var sent = byBoard.Select(b => _db.ScriptEvaluateAsync(Upsert.ExecutableScript,
            [ScoresKey(b.Key), PlayersKey(b.Key)], [.. b.Value])).ToArray();
        Task.WaitAll(sent);
        return valid;
    }

    public IReadOnlyList<LeaderboardEntry> Top(string board, int count)
    {
        count = Math.Clamp(count, 0, SqliteLeaderboardStore.MaxCount);
        if (count == 0 || !SqliteLeaderboardStore.IsValidName(board, SqliteLeaderboardStore.MaxBoardLength))
            return [];
        var lines = _db.SortedSetRangeByRankWithScores(ScoresKey(board), 0, count - 1, Order.Descending);
        if (lines.Length == 0)
            return [];
        var players = lines.Select(l => PlayerOf(l.Element)).ToArray();
        var names = _db.HashGet(PlayersKey(board), [.. players.Select(p => (RedisValue)("n:" + p))]);
        var entries = new List<LeaderboardEntry>(lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            // Everyone above a line is before it here, so its rank is its place, shared with an equal score above.
            int rank = i > 0 && lines[i].Score == lines[i - 1].Score ? entries[i - 1].Rank : i + 1;
            entries.Add(new LeaderboardEntry(rank, names[i].IsNull ? players[i] : names[i].ToString(), (long)lines[i].Score));
        }
        return entries;
    }

    public LeaderboardEntry? Rank(string board, string player)
    {
        if (!SqliteLeaderboardStore.IsValidName(board, SqliteLeaderboardStore.MaxBoardLength)
            || !SqliteLeaderboardStore.IsValidName(player, SqliteLeaderboardStore.MaxPlayerLength))
        {
            return null;
        }
        var fields = _db.HashGet(PlayersKey(board), ["m:" + player, "n:" + player]);
        if (fields[0].IsNull || _db.SortedSetScore(ScoresKey(board), fields[0]) is not { } score)
            return null;
        long better = _db.SortedSetLength(ScoresKey(board), score, double.PositiveInfinity, Exclude.Start);
        return new LeaderboardEntry((int)better + 1, fields[1].IsNull ? player : fields[1].ToString(), (long)score);
    }

    private RedisKey ScoresKey(string board) => _prefix + board + ":scores";

    private RedisKey PlayersKey(string board) => _prefix + board + ":players";

    internal static byte[] Member(string player, DateTimeOffset at)
    {
        var key = Encoding.UTF8.GetBytes(player);
        var member = new byte[TimeDigits + key.Length + 1];
        Encoding.ASCII.GetBytes((long.MaxValue - at.ToUnixTimeMilliseconds()).ToString("x16", CultureInfo.InvariantCulture), member);
        for (int i = 0; i < key.Length; i++)
            member[TimeDigits + i] = (byte)~key[i];
        // Ends above any complemented byte (a key has no NUL): a key sorts before the longer keys it starts.
        member[^1] = 0xFF;
        return member;
    }

    private static string PlayerOf(RedisValue member)
    {
        var bytes = (byte[])member!;
        var key = new byte[bytes.Length - TimeDigits - 1];
        for (int i = 0; i < key.Length; i++)
            key[i] = (byte)~bytes[TimeDigits + i];
        return Encoding.UTF8.GetString(key);
    }
}

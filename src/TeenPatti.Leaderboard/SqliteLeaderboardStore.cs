using Microsoft.Data.Sqlite;

namespace TeenPatti.Leaderboard;

/// <summary>
/// Leaderboards in one SQLite file: each player's best score per board. Every statement is parameterized. Writes
/// and reads go through connections of their own: in WAL mode a read never waits for a write under way.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore, IDisposable
{
    public const int MaxPlayerLength = 64;
    public const int MaxBoardLength = 64;
    public const int MaxCount = 100;

    private const string Upsert = """
        INSERT INTO scores (board, player, score, posted, name) VALUES ($board, $player, $score, $posted, $name)
        ON CONFLICT (board, player) DO UPDATE SET
            score = CASE WHEN excluded.score > scores.score THEN excluded.score ELSE scores.score END,
            posted = CASE WHEN excluded.score > scores.score THEN excluded.posted ELSE scores.posted END,
            name = COALESCE(excluded.name, scores.name);
        """;

    private readonly SqliteConnection _connection;
    private readonly SqliteConnection _reads;
    private readonly object _gate = new();
    private readonly object _readGate = new();

    /// <param name="path">The database file (from settings); created when missing.</param>
    public SqliteLeaderboardStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();
        Execute("""
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS scores (
                board TEXT NOT NULL,
                player TEXT NOT NULL,
                score INTEGER NOT NULL,
                posted INTEGER NOT NULL,
                PRIMARY KEY (board, player));
            CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board, score DESC, posted, player);
            """);
        // Files from before players had keys: their rows are keyed by the name, which they go on showing. Checked
        // and changed under the write lock: two servers opening one file at once add the column once.
        using (var upgrade = _connection.BeginTransaction(deferred: false))
        {
            if (!HasColumn(upgrade, "scores", "name"))
                Execute("ALTER TABLE scores ADD COLUMN name TEXT;", upgrade);
            upgrade.Commit();
        }
        _reads = new SqliteConnection(builder.ToString());
        _reads.Open();
    }

    /// <summary>Keeps <paramref name="score"/> when it beats the player's best; false for a name the board refuses.</summary>
    public bool Post(string board, string player, long score, DateTimeOffset at)
    {
        if (!IsValidName(board, MaxBoardLength) || !IsValidName(player, MaxPlayerLength))
            return false;
        PostAll([new ScoreWrite(board, player, score, at)]);
        return true;
    }

    /// <summary>
    /// Keeps each score that beats its player's best, all in one transaction (one sync to disk for the lot);
    /// posts naming a board or player the store refuses are left out. Returns how many were valid.
    /// </summary>
    public int PostAll(IReadOnlyList<ScoreWrite> posts)
    {
        int valid = 0;
        lock (_gate)
        {
            using var transaction = _connection.BeginTransaction();
            using var command = _connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Upsert;
            var board = command.Parameters.Add("$board", SqliteType.Text);
            var player = command.Parameters.Add("$player", SqliteType.Text);
            var score = command.Parameters.Add("$score", SqliteType.Integer);
            var posted = command.Parameters.Add("$posted", SqliteType.Integer);
            var name = command.Parameters.Add("$name", SqliteType.Text);
            foreach (var post in posts)
            {
                if (!IsValidName(post.Board, MaxBoardLength) || !IsValidName(post.Player, MaxPlayerLength))
                    continue;
                board.Value = post.Board;
                player.Value = post.Player;
                score.Value = post.Score;
                posted.Value = post.At.ToUnixTimeMilliseconds();
                name.Value = IsValidName(post.Name, MaxPlayerLength) ? post.Name : DBNull.Value;
                command.ExecuteNonQuery();
                valid++;
            }
            transaction.Commit();
        }
        return valid;
    }

    /// <summary>The best <paramref name="count"/> lines (at most <see cref="MaxCount"/>); ties by who got there first.</summary>
    public IReadOnlyList<LeaderboardEntry> Top(string board, int count)
    {
        count = Math.Clamp(count, 0, MaxCount);
        var entries = new List<LeaderboardEntry>(count);
        if (count == 0 || !IsValidName(board, MaxBoardLength))
            return entries;
        lock (_readGate)
        {
            using var command = _reads.CreateCommand();
            command.CommandText = """
                SELECT COALESCE(name, player), score,
                       (SELECT COUNT(*) FROM scores AS better WHERE better.board = s.board AND better.score > s.score) + 1
                FROM scores AS s WHERE board = $board
                ORDER BY score DESC, posted, player LIMIT $count;
                """;
            command.Parameters.AddWithValue("$board", board);
            command.Parameters.AddWithValue("$count", count);
            using var reader = command.ExecuteReader();
            while (reader.Read())
                entries.Add(new LeaderboardEntry(reader.GetInt32(2), reader.GetString(0), reader.GetInt64(1)));
        }
        return entries;
    }

    /// <summary>The player's line, or null when the player has no score on the board.</summary>
    public LeaderboardEntry? Rank(string board, string player)
    {
        if (!IsValidName(board, MaxBoardLength) || !IsValidName(player, MaxPlayerLength))
            return null;
        lock (_readGate)
        {
            using var command = _reads.CreateCommand();
            command.CommandText = """
                SELECT s.score,
                       (SELECT COUNT(*) FROM scores AS better WHERE better.board = s.board AND better.score > s.score) + 1,
                       COALESCE(s.name, s.player)
                FROM scores AS s WHERE s.board = $board AND s.player = $player;
                """;
            command.Parameters.AddWithValue("$board", board);
            command.Parameters.AddWithValue("$player", player);
            using var reader = command.ExecuteReader();
            return reader.Read() ? new LeaderboardEntry(reader.GetInt32(1), reader.GetString(2), reader.GetInt64(0)) : null;
        }
    }

    public void Dispose()
    {
        lock (_readGate)
            _reads.Dispose();
        lock (_gate)
            _connection.Dispose();
    }

    /// <summary>Any non-blank text without control characters, up to <paramref name="maxLength"/>.</summary>
    public static bool IsValidName(string? name, int maxLength) =>
        !string.IsNullOrWhiteSpace(name) && name.Length <= maxLength && !name.Any(char.IsControl);

    private bool HasColumn(SqliteTransaction transaction, string table, string column)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"SELECT COUNT(*) FROM pragma_table_info('{table}') WHERE name = $column;";
        command.Parameters.AddWithValue("$column", column);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private void Execute(string sql, SqliteTransaction? transaction = null)
    {
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Leaderboard;

namespace TeenPatti.Client.Leaderboard;

/// <summary>The offline leaderboard: the same store in a local file, for the local player only.</summary>
public sealed class LocalLeaderboardService : ILeaderboardService
{
    private readonly SqliteLeaderboardStore _store;
    private readonly Func<string> _playerName;
    private readonly TimeProvider _time;
    private readonly Action<Action> _post;
    private readonly ILogger _log;

    /// <param name="playerName">The local player's name at the time of a post or a look-up.</param>
    /// <param name="post">Queues a completion on the game thread.</param>
    public LocalLeaderboardService(SqliteLeaderboardStore store, Func<string> playerName, TimeProvider time, Action<Action> post, ILogger? logger = null)
    {
        _store = store;
        _playerName = playerName;
        _time = time;
        _post = post;
        _log = logger ?? NullLogger.Instance;
    }

    public bool IsAuthenticated { get; private set; }

    public void Authenticate(Action<bool> completion)
    {
        IsAuthenticated = true;
        _post(() => completion(true));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completion)
    {
        bool ok = Guard(() => _store.Post(leaderboardId, _playerName(), score, _time.GetUtcNow()), false);
        _post(() => completion(ok));
    }

    public void LoadScores(string leaderboardId, int count, Action<LeaderboardScores> completion)
    {
        var scores = Guard(() => new LeaderboardScores(true, _store.Top(leaderboardId, count), _store.Rank(leaderboardId, _playerName())),
            LeaderboardScores.Failed);
        _post(() => completion(scores));
    }

    // A broken local file must not stop the lobby: the failure is logged and reported as such.
    private T Guard<T>(Func<T> work, T failed)
    {
        try
        {
            return work();
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            _log.LogWarning(e, "The local leaderboard could not be used");
            return failed;
        }
    }
}

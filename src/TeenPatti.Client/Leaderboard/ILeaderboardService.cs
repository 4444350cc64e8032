using TeenPatti.Leaderboard;
namespace TeenPatti.Client.Leaderboard;

/// <summary>The world leaderboard. Completions run on the game thread; failures are reported as false, never thrown.</summary>
public interface ILeaderboardService
{
    bool IsAuthenticated { get; }

    void Authenticate(Action<bool> completion);

    /// <summary>Posts the local player's score; a board keeps each player's best.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> completion);

    /// <summary>The best <paramref name="count"/> lines and the local player's own.</summary>
    void LoadScores(string leaderboardId, int count, Action<LeaderboardScores> completion);
}

/*
 * Stands in for the leaderboard service in lobby tests, keeping what was posted and answering
 * through the post callback, so a completion runs only when that queue does.
 */
using TeenPatti.Client.Leaderboard;
using TeenPatti.Leaderboard;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>A leaderboard that records posts and answers look-ups from a fixed page, on the game thread's queue.</summary>
internal sealed class RecordingLeaderboard(Action<Action> post) : ILeaderboardService
{
    public List<(long Score, string Board)> Posts { get; } = [];

    public int AuthenticateCalls { get; private set; }

    public LeaderboardScores Page { get; set; } = new(true, [], null);

    public bool IsAuthenticated { get; set; }

    public void Authenticate(Action<bool> completion)
    {
        AuthenticateCalls++;
        post(() => completion(true));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completion)
    {
        Posts.Add((score, leaderboardId));
        // The post is recorded at once, but its completion reports failure.
        post(() => completion(false));
    }

    public void LoadScores(string leaderboardId, int count, Action<LeaderboardScores> completion)
    {
        // Read now, so changing Page before the queue runs does not alter this answer.
        var page = Page;
        post(() => completion(page));
    }
}

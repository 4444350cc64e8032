namespace TeenPatti.Leaderboard;

/// <summary>
/// Where boards keep each player's best score: a SQLite file on one machine, or a store every node of a cluster
/// shares. Names a store refuses (<see cref="SqliteLeaderboardStore.IsValidName"/>) are left out of every call.
/// </summary>
public interface ILeaderboardStore
{
    /// <summary>Keeps each score that beats its player's best, with the name to show when one comes; returns how many were valid.</summary>
    int PostAll(IReadOnlyList<ScoreWrite> posts);

    /// <summary>The best <paramref name="count"/> lines (at most <see cref="SqliteLeaderboardStore.MaxCount"/>); ties by who got there first.</summary>
    IReadOnlyList<LeaderboardEntry> Top(string board, int count);

    /// <summary>The player's line, or null when the player has no score on the board.</summary>
    LeaderboardEntry? Rank(string board, string player);
}

namespace TeenPatti.Leaderboard;

/// <summary>The top of a leaderboard and the local player's own line (null when not ranked).</summary>
public sealed record LeaderboardScores(bool Succeeded, IReadOnlyList<LeaderboardEntry> Top, LeaderboardEntry? Own)
{
    public static LeaderboardScores Failed { get; } = new(false, [], null);
}

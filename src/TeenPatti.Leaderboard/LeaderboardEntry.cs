namespace TeenPatti.Leaderboard;

/// <summary>One line of a leaderboard: rank (1 is best; equal scores share a rank), player, score.</summary>
public sealed record LeaderboardEntry(int Rank, string Player, long Score);

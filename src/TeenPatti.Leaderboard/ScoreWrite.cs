namespace TeenPatti.Leaderboard;

/// <summary>One score to keep: the board, the player's key, the score, when it was posted and the name to show (none: the key).</summary>
public sealed record ScoreWrite(string Board, string Player, long Score, DateTimeOffset At, string? Name = null);

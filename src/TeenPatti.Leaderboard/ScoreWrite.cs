namespace TeenPatti.Leaderboard;

/// <summary>One score to keep: the board, the player, the score and when it was posted.</summary>
public sealed record ScoreWrite(string Board, string Player, long Score, DateTimeOffset At);

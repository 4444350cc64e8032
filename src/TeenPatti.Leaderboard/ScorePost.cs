namespace TeenPatti.Leaderboard;

/// <summary>The body of a score post; who posts comes from the token, never from the body.</summary>
public sealed record ScorePost(long Score);

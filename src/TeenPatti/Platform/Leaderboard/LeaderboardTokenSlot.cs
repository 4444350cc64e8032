namespace TeenPatti.Platform.Leaderboard;

/// <summary>The leaderboard token the room server handed this client's connection; thread-safe, replaced on every connect.</summary>
public sealed class LeaderboardTokenSlot
{
    /// <summary>The client method on which the room server sends the token.</summary>
    public const string ClientMethod = "LeaderboardToken";

    private volatile string? _token;

    public string? Token => _token;

    public void Set(string? token) => _token = string.IsNullOrEmpty(token) ? null : token;
}

namespace TeenPatti.Leaderboard;

/// <summary>The leaderboard token the room server handed this client's connection; thread-safe, replaced on every connect.</summary>
public sealed class LeaderboardTokenSlot
{
    /// <summary>The client method on which the room server sends the token.</summary>
    public const string ClientMethod = "LeaderboardToken";

    private readonly TaskCompletionSource _arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile string? _token;

    public string? Token => _token;

    /// <summary>Completes once a token has come.</summary>
    public Task Arrival => _arrived.Task;

    public void Set(string? token)
    {
        _token = string.IsNullOrEmpty(token) ? null : token;
        if (_token is not null)
            _arrived.TrySetResult();
    }
}

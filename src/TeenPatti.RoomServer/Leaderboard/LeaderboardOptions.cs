namespace TeenPatti.RoomServer.Leaderboard;

/// <summary>Settings of the leaderboard API (section "Leaderboard"; environment: Leaderboard__TokenSecret and so on).</summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Leaderboard";

    /// <summary>The SQLite file; a relative path is under the server's folder.</summary>
    public string DatabasePath { get; set; } = "leaderboard.db";

    /// <summary>Key of the posting tokens, at least 32 characters. Empty: a random key per run (tokens then die with the process).</summary>
    public string TokenSecret { get; set; } = "";

    /// <summary>How long a token handed to a room connection may be used; a connection still sending gets a new
    /// one when half of it has passed.</summary>
    public double TokenLifetimeMinutes { get; set; } = 60;

    /// <summary>Score posts a player may make in a minute; more are refused (429).</summary>
    public int PostsPerMinute { get; set; } = 10;

    /// <summary>Score posts waiting for the writer; past it a post is refused (503) until the writer catches up.</summary>
    public int MaxQueuedPosts { get; set; } = 10_000;

    /// <summary>Most score posts written in one transaction.</summary>
    public int MaxWriteBatch { get; set; } = 512;

    /// <summary>Longest list the top query returns.</summary>
    public int MaxTop { get; set; } = 100;
}

using TeenPatti.Game.Profile;

namespace TeenPatti.Client.Lobby;

/// <summary>The installation's settings of the launch screen and the lobby.</summary>
public sealed record LobbySettings
{
    /// <summary>The room service's game version; clients of other versions never meet.</summary>
    public const string GameVersion = "v4.2";

    /// <summary>The invitation-link service's address; links read "{address}/invite?data={room}".</summary>
    public string InviteServiceAddress { get; init; } = "teenpatti://join";

    /// <summary>The product's page, shared with a result.</summary>
    public Url Url { get; init; } = new("https://teenpatti.example/");

    /// <summary>The world leaderboard's id, for posting and showing.</summary>
    public string LeaderboardId { get; init; } = "world";

    /// <summary>How long a player whose link was lost keeps his seat at the tables this game opens, in milliseconds.</summary>
    public int PlayerTtlMilliseconds { get; init; } = RoomNaming.DefaultPlayerTtl;

    /// <summary>Lines shown in the leaderboard panel.</summary>
    public int LeaderboardTop { get; init; } = 10;

    /// <summary>Seed of the random source given on the command line; null seeds from the system's entropy at launch.</summary>
    public long? Seed { get; init; }

    /// <summary>A guest name to sign in with at once, skipping the prompt.</summary>
    public string? GuestName { get; init; }

    public string InvitePrefix => InviteLink.Prefix(InviteServiceAddress);
}

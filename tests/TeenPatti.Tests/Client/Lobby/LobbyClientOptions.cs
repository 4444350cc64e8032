using TeenPatti.Client.Lobby;
using TeenPatti.Client.SignIn;

namespace TeenPatti.Tests.Client.Lobby;

internal sealed record LobbyClientOptions
{
    public LobbySettings Settings { get; init; } = new() { InviteServiceAddress = "https://play.example" };

    /// <summary>Makes the client's sign-in service from its game-thread post; not configured by default.</summary>
    public Func<Action<Action>, ISignInService>? SignIn { get; init; }

    public long Seed { get; init; } = 12345;
}

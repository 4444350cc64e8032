namespace TeenPatti.Client.SignIn;

/// <summary>Where and how the game signs in: any standard OpenID Connect provider, the room server's own by default.</summary>
public sealed record OpenIdSettings
{
    /// <summary>The provider's issuer URL.</summary>
    public required Uri Issuer { get; init; }

    public string ClientId { get; init; } = "teenpatti-desktop";

    /// <summary>Space-separated scopes; offline_access keeps the login for a later run.</summary>
    public string Scopes { get; init; } = "openid profile email offline_access";

    /// <summary>What the sign-in button names ("Sign in with ...").</summary>
    public string ProviderName { get; init; } = "Teen Patti account";

    /// <summary>
    /// A player's picture by his subject id, with {sub}, {width} and {height} in it; empty when the provider has
    /// no such address (only the signed-in player's own picture claim is used then).
    /// </summary>
    public string PictureUrl { get; init; } = "";

    /// <summary>The path of the loopback redirect; the port is whatever the system hands out.</summary>
    public string RedirectPath { get; init; } = "/signin-callback";

    /// <summary>How long the browser may take before the sign-in gives up.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>The picture address of the room server's own provider at <paramref name="issuer"/>.</summary>
    public static string BuiltInPictureUrl(Uri issuer) => issuer.AbsoluteUri.TrimEnd('/') + "/accounts/{sub}/picture?width={width}&height={height}";
}

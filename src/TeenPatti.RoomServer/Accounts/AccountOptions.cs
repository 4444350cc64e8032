namespace TeenPatti.RoomServer.Accounts;

/// <summary>Settings of the built-in identity provider (section "Accounts"; environment: Accounts__SigningKey and so on).</summary>
public sealed class AccountOptions
{
    public const string Section = "Accounts";

    /// <summary>On by default, so a fresh machine signs in with no outside service.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The SQLite file of accounts and grants; a relative path is under the server's folder, beside the leaderboard.</summary>
    public string DatabasePath { get; set; } = "accounts.db";

    /// <summary>The issuer URL; empty takes the address the request came to.</summary>
    public string Issuer { get; set; } = "";

    /// <summary>PEM of the RSA key that signs tokens. Empty: a development key generated once into <see cref="KeyFolder"/>.</summary>
    public string SigningKey { get; set; } = "";

    /// <summary>Base64 of the 256-bit key that encrypts tokens. Empty: a development key generated once into <see cref="KeyFolder"/>.</summary>
    public string EncryptionKey { get; set; } = "";

    /// <summary>Where development keys are kept (owner-only files); a relative path is under the server's folder.</summary>
    public string KeyFolder { get; set; } = "keys";

    /// <summary>The game's client id; a public client with PKCE and loopback redirects.</summary>
    public string GameClientId { get; set; } = "teenpatti-desktop";

    /// <summary>The game's redirect path on the loopback address; any port is accepted, as native apps pick one.</summary>
    public string GameRedirectPath { get; set; } = "/signin-callback";

    /// <summary>Sign-in and sign-up posts one address may make in a minute; more are refused (429).</summary>
    public int SignInAttemptsPerMinute { get; set; } = 10;

    /// <summary>Largest picture upload, in bytes.</summary>
    public int MaxPictureBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>Most pixels an uploaded picture may declare; more is refused before it is decoded.</summary>
    public long MaxPicturePixels { get; set; } = 4096L * 4096;

    /// <summary>Side of the square a picture is stored at, in pixels.</summary>
    public int StoredPictureSize { get; set; } = 256;

    public double AccessTokenLifetimeMinutes { get; set; } = 60;

    public double RefreshTokenLifetimeDays { get; set; } = 30;
}

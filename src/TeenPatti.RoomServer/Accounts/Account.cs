namespace TeenPatti.RoomServer.Accounts;

/// <summary>One account of the built-in provider: its subject id, sign-in email, password hash, display name and picture.</summary>
public sealed class Account
{
    /// <summary>The OpenID subject: random, never reused, never shown as a name.</summary>
    public string Sub { get; set; } = "";

    /// <summary>Lower-cased, unique.</summary>
    public string Email { get; set; } = "";

    public string PasswordHash { get; set; } = "";

    public string DisplayName { get; set; } = "";

    /// <summary>PNG of the stored square, or null for none.</summary>
    public byte[]? Picture { get; set; }

    public DateTimeOffset Created { get; set; }
}

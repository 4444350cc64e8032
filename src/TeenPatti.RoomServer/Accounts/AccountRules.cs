/*
 * Checks the fields of an account form and gives back an error line, or null when the value
 * passes. The checks trim only their own copy, so a caller that stores a value has to trim or
 * normalize it itself.
 */
namespace TeenPatti.RoomServer.Accounts;

/// <summary>What a sign-up or account form must hold.</summary>
public static class AccountRules
{
    public const int MaxEmailLength = 254;
    public const int MaxDisplayNameLength = 32;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 256;

    public static string NormalizeEmail(string email) => email.Trim().ToLowerInvariant();

    /// <summary>An error line, or null when the address is usable.</summary>
    public static string? CheckEmail(string email)
    {
        email = email.Trim();
        int at = email.IndexOf('@');
        // A missing "@" gives -1 and a leading one 0, so at <= 0 refuses both; "a@" fails as 1 ==
        // 2 - 1, while "a@b" passes.
        if (email.Length is 0 or > MaxEmailLength || at <= 0 || at == email.Length - 1 || email.Any(char.IsWhiteSpace))
            return "Enter a valid email address.";
        return null;
    }

    public static string? CheckPassword(string password) => password.Length switch
    {
        < MinPasswordLength => $"The password needs at least {MinPasswordLength} characters.",
        > MaxPasswordLength => "The password is too long.",
        _ => null,
    };

    public static string? CheckDisplayName(string name)
    {
        name = name.Trim();
        if (name.Length == 0)
            return "Enter a display name.";
        if (name.Length > MaxDisplayNameLength)
            return $"The display name may have at most {MaxDisplayNameLength} characters.";
        if (name.Any(char.IsControl))
            return "The display name may not hold control characters.";
        return null;
    }
}

using System.Security.Cryptography;
using System.Text;

namespace TeenPatti.Leaderboard;

/// <summary>
/// Who a player is, to the room server and the leaderboard: an account by its subject id, a guest by a random key
/// the game keeps in its profile folder. The guest key itself is a secret; boards and the server only see its hash.
/// </summary>
public static class PlayerKeys
{
    /// <summary>The request header a game sends its guest key in.</summary>
    public const string GuestHeader = "X-TeenPatti-Guest";

    private const int GuestKeyLength = 43;

    /// <summary>A new guest key: 32 random bytes, URL-safe base64.</summary>
    public static string NewGuestKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static bool IsGuestKey(string? key) =>
        key is { Length: GuestKeyLength } && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The board's key of a guest.</summary>
    public static string ForGuest(string key) => "guest:" + Hash(key);

    /// <summary>The board's key of an account; a long subject id is hashed to fit.</summary>
    public static string ForAccount(string sub) =>
        sub.Length <= SqliteLeaderboardStore.MaxPlayerLength - 5 && !sub.Any(char.IsControl) ? "acct:" + sub : "acct:#" + Hash(sub);

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;

namespace TeenPatti.RoomServer.Leaderboard;

/// <summary>
/// Short-lived tokens naming the player a room connection connected as, and that connection, signed with the
/// server's key (HMAC-SHA256). A score post needs one whose connection is still open under that name, so nobody
/// posts for a player the room service does not know them as, nor after they have gone.
/// </summary>
public sealed class LeaderboardTokens
{
    private const string Version = "v2";
    private readonly byte[] _key;
    private readonly TimeSpan _lifetime;

    public LeaderboardTokens(byte[] key, TimeSpan lifetime)
    {
        if (lifetime <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(lifetime), lifetime, "A token must live for some time.");
        if (key.Length < 32)
            throw new ArgumentException("The token key must be at least 32 bytes.", nameof(key));
        _key = key.ToArray();
        _lifetime = lifetime;
    }

    /// <summary>The key from settings, or a fresh random one when none is set.</summary>
    public static byte[] KeyFrom(string secret, out bool generated)
    {
        generated = string.IsNullOrEmpty(secret);
        if (generated)
            return RandomNumberGenerator.GetBytes(32);
        if (secret.Length < 32)
            throw new InvalidOperationException("Leaderboard:TokenSecret must be at least 32 characters.");
        return Encoding.UTF8.GetBytes(secret);
    }

    /// <summary>How long a token may be used.</summary>
    public TimeSpan Lifetime => _lifetime;

    public string Issue(string player, string connection, DateTimeOffset now)
    {
        long expires = (now + _lifetime).ToUnixTimeSeconds();
        string payload = string.Join('|', Version, expires.ToString(CultureInfo.InvariantCulture),
            WebEncoders.Base64UrlEncode(Encoding.UTF8.GetBytes(player)), WebEncoders.Base64UrlEncode(Encoding.UTF8.GetBytes(connection)));
        byte[] payloadBytes = Encoding.UTF8.GetBytes(payload);
        return WebEncoders.Base64UrlEncode(payloadBytes) + "." + WebEncoders.Base64UrlEncode(HMACSHA256.HashData(_key, payloadBytes));
    }

    /// <summary>The player and connection a valid, unexpired token names; false for anything else.</summary>
    public bool TryValidate(string? token, DateTimeOffset now, out string player, out string connection)
    {
        player = "";
        connection = "";
        if (string.IsNullOrEmpty(token) || token.Length > 1024)
            return false;
        int dot = token.IndexOf('.');
        if (dot <= 0 || dot != token.LastIndexOf('.'))
            return false;
        byte[] payloadBytes, mac;
        try
        {
            payloadBytes = WebEncoders.Base64UrlDecode(token, 0, dot);
            mac = WebEncoders.Base64UrlDecode(token, dot + 1, token.Length - dot - 1);
        }
        catch (FormatException)
        {
            return false;
        }
        if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(_key, payloadBytes)))
            return false;
        string[] parts = Encoding.UTF8.GetString(payloadBytes).Split('|');
        if (parts.Length != 4 || parts[0] != Version
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expires)
            || now.ToUnixTimeSeconds() >= expires)
        {
            return false;
        }

        try
        {
            player = Encoding.UTF8.GetString(WebEncoders.Base64UrlDecode(parts[2]));
            connection = Encoding.UTF8.GetString(WebEncoders.Base64UrlDecode(parts[3]));
        }
        catch (FormatException)
        {
            return false;
        }
        return true;
    }
}

using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Rooms.Video;

/// <summary>
/// Short-lived tickets to a room's video channel, naming the lobby (game version), the room and the actor, signed
/// with the service's key (HMAC-SHA256): a video connection proves with one that its user is that actor of that room.
/// </summary>
public sealed class VideoTickets : IVideoTicketIssuer
{
    private const string Version = "vt1";
    private const int MaxTicketLength = 2048;
    private readonly byte[] _key;
    private readonly TimeSpan _lifetime;
    private readonly TimeProvider _time;
    // Tickets already used, until they expire: a ticket opens one connection, so one seen on the way cannot
    // put its actor's own connection out.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _redeemed = new(StringComparer.Ordinal);
    private long _nextPrune;

    /// <param name="key">The signing key, at least 32 bytes.</param>
    /// <param name="lifetime">How long a ticket may be used.</param>
    /// <param name="time">The clock of the expiry.</param>
    public VideoTickets(byte[] key, TimeSpan lifetime, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < 32)
            throw new ArgumentException("The ticket key must be at least 32 bytes.", nameof(key));
        if (lifetime <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(lifetime), lifetime, "A ticket must live for some time.");
        _key = key.ToArray();
        _lifetime = lifetime;
        _time = time;
    }

    /// <summary>Tickets under a fresh random key: for a service that lives in one process.</summary>
    public static VideoTickets WithRandomKey(TimeSpan lifetime, TimeProvider time) => new(RandomNumberGenerator.GetBytes(32), lifetime, time);

    /// <inheritdoc />
    public string Issue(string gameVersion, string room, int actor)
    {
        long expires = (_time.GetUtcNow() + _lifetime).ToUnixTimeSeconds();
        string payload = string.Join('|', Version, expires.ToString(CultureInfo.InvariantCulture), Encode(gameVersion), Encode(room),
            actor.ToString(CultureInfo.InvariantCulture));
        byte[] bytes = Encoding.UTF8.GetBytes(payload);
        return Base64Url.EncodeToString(bytes) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(_key, bytes));
    }

    /// <summary>The lobby, room and actor a valid, unexpired ticket names; false for anything else.</summary>
    public bool TryValidate(string? ticket, out string gameVersion, out string room, out int actor)
    {
        gameVersion = "";
        room = "";
        actor = 0;
        if (string.IsNullOrEmpty(ticket) || ticket.Length > MaxTicketLength)
            return false;
        int dot = ticket.IndexOf('.');
        if (dot <= 0 || dot != ticket.LastIndexOf('.'))
            return false;
        byte[] payload, mac;
        try
        {
            payload = Base64Url.DecodeFromChars(ticket.AsSpan(0, dot));
            mac = Base64Url.DecodeFromChars(ticket.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            return false;
        }

        if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(_key, payload)))
            return false;
        string[] parts = Encoding.UTF8.GetString(payload).Split('|');
        if (parts.Length != 5 || parts[0] != Version
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expires)
            || _time.GetUtcNow().ToUnixTimeSeconds() >= expires
            || !int.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out actor)
            || !TryDecode(parts[2], out gameVersion) || !TryDecode(parts[3], out room))
        {
            actor = 0;
            return false;
        }

        return true;
    }

    /// <summary>Like <see cref="TryValidate"/>, and the ticket is used up: the same ticket again is refused.</summary>
    public bool TryRedeem(string? ticket, out string gameVersion, out string room, out int actor)
    {
        if (!TryValidate(ticket, out gameVersion, out room, out actor))
            return false;
        long now = _time.GetUtcNow().ToUnixTimeSeconds();
        if (now >= Interlocked.Read(ref _nextPrune))
        {
            Interlocked.Exchange(ref _nextPrune, now + 60);
            foreach (var (used, expires) in _redeemed)
            {
                if (expires <= now)
                    _redeemed.TryRemove(used, out _);
            }
        }

        if (_redeemed.TryAdd(ticket!, now + (long)_lifetime.TotalSeconds + 1))
            return true;
        actor = 0;
        return false;
    }

    private static string Encode(string text) => Base64Url.EncodeToString(Encoding.UTF8.GetBytes(text));

    private static bool TryDecode(string text, out string value)
    {
        try
        {
            value = Encoding.UTF8.GetString(Base64Url.DecodeFromChars(text));
            return true;
        }
        catch (FormatException)
        {
            value = "";
            return false;
        }
    }
}

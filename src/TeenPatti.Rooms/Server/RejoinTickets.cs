using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// Signs and checks the tickets that take an actor back into its room: the room (its name and its serial, so a
/// later room of the same name is another), actor number and the actor's ticket generation, with an HMAC under a key of this run of the service (a service started again knows none).
/// The ticket also names the run that gave it, readable by any run: another one can tell that the room was not its own.
/// </summary>
internal sealed class RejoinTickets
{
    private const int MacBytes = 32;
    private const int HeadBytes = 18;
    private const int MaxRunBytes = 256;
    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);

    public string Issue(string run, string room, long serial, int actor, int generation)
    {
        var payload = Payload(run, room, serial, actor, generation);
        var ticket = new byte[payload.Length + MacBytes];
        payload.CopyTo(ticket, 0);
        HMACSHA256.HashData(_key, payload, ticket.AsSpan(payload.Length));
        return Convert.ToBase64String(ticket);
    }

    /// <summary>The actor and generation a ticket of this service names for <paramref name="room"/>; false for anything else.</summary>
    public bool TryRead(string? ticket, string room, long serial, int maxLength, out int actor, out int generation)
    {
        actor = 0;
        generation = 0;
        if (string.IsNullOrEmpty(ticket) || ticket.Length > maxLength)
        {
            return false;
        }

        var bytes = new byte[ticket.Length];
        if (!Convert.TryFromBase64String(ticket, bytes, out var length) || length < HeadBytes + MacBytes)
        {
            return false;
        }

        var payload = bytes.AsSpan(0, length - MacBytes);
        Span<byte> mac = stackalloc byte[MacBytes];
        HMACSHA256.HashData(_key, payload, mac);
        if (!CryptographicOperations.FixedTimeEquals(mac, bytes.AsSpan(length - MacBytes, MacBytes)))
        {
            return false;
        }

        var runBytes = BinaryPrimitives.ReadUInt16BigEndian(payload[16..]);
        if (BinaryPrimitives.ReadInt64BigEndian(payload[8..]) != serial || HeadBytes + runBytes > payload.Length
            || !payload[(HeadBytes + runBytes)..].SequenceEqual(Encoding.UTF8.GetBytes(room)))
        {
            return false;
        }

        actor = BinaryPrimitives.ReadInt32BigEndian(payload);
        generation = BinaryPrimitives.ReadInt32BigEndian(payload[4..]);
        return true;
    }

    /// <summary>
    /// The run that gave a ticket, read without checking it (no run holds another's key): it only tells a run that
    /// the room was another's. Null for anything that is not a ticket's shape.
    /// </summary>
    public static string? RunOf(string? ticket, int maxLength)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > maxLength)
        {
            return null;
        }

        var bytes = new byte[ticket.Length];
        if (!Convert.TryFromBase64String(ticket, bytes, out var length) || length < HeadBytes + MacBytes)
        {
            return null;
        }

        var runBytes = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(16));
        if (runBytes == 0 || runBytes > MaxRunBytes || HeadBytes + runBytes > length - MacBytes)
        {
            return null;
        }

        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, HeadBytes, runBytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static byte[] Payload(string run, string room, long serial, int actor, int generation)
    {
        var runName = Encoding.UTF8.GetBytes(run);
        if (runName.Length > MaxRunBytes)
        {
            throw new ArgumentException("The run's name is too long for a ticket.", nameof(run));
        }

        var name = Encoding.UTF8.GetBytes(room);
        var payload = new byte[HeadBytes + runName.Length + name.Length];
        BinaryPrimitives.WriteInt32BigEndian(payload, actor);
        BinaryPrimitives.WriteInt32BigEndian(payload.AsSpan(4), generation);
        BinaryPrimitives.WriteInt64BigEndian(payload.AsSpan(8), serial);
        BinaryPrimitives.WriteUInt16BigEndian(payload.AsSpan(16), (ushort)runName.Length);
        runName.CopyTo(payload, HeadBytes);
        name.CopyTo(payload, HeadBytes + runName.Length);
        return payload;
    }
}

using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// Signs and checks the tickets that take an actor back into its room: the room (its name and its serial, so a
/// later room of the same name is another), actor number and the actor's ticket generation, with an HMAC under a key of this run of the service (a service started again knows none).
/// </summary>
internal sealed class RejoinTickets
{
    private const int MacBytes = 32;
    private const int HeadBytes = 16;
    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);

    public string Issue(string room, long serial, int actor, int generation)
    {
        var payload = Payload(room, serial, actor, generation);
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

        if (BinaryPrimitives.ReadInt64BigEndian(payload[8..]) != serial || !payload[HeadBytes..].SequenceEqual(Encoding.UTF8.GetBytes(room)))
        {
            return false;
        }

        actor = BinaryPrimitives.ReadInt32BigEndian(payload);
        generation = BinaryPrimitives.ReadInt32BigEndian(payload[4..]);
        return true;
    }

    private static byte[] Payload(string room, long serial, int actor, int generation)
    {
        var name = Encoding.UTF8.GetBytes(room);
        var payload = new byte[HeadBytes + name.Length];
        BinaryPrimitives.WriteInt32BigEndian(payload, actor);
        BinaryPrimitives.WriteInt32BigEndian(payload.AsSpan(4), generation);
        BinaryPrimitives.WriteInt64BigEndian(payload.AsSpan(8), serial);
        name.CopyTo(payload, HeadBytes);
        return payload;
    }
}

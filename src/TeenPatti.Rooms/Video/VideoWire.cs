using System.Buffers.Binary;

namespace TeenPatti.Rooms.Video;

/// <summary>
/// The video connection's messages, binary WebSocket messages, little-endian. From the client one frame a
/// message: kind 1, capture time (int64 microseconds), the JPEG. From the server one or more records a message
/// (what waited for the receiver, sent together): kind, actor (int32), then for a frame the capture time, the
/// JPEG's length (int32) and the JPEG, for a departure the reason (one byte).
/// </summary>
public static class VideoWire
{
    /// <summary>The path of the video endpoint on the room server.</summary>
    public const string Path = "/video";

    /// <summary>Bytes before the JPEG in a client's frame.</summary>
    public const int ClientHeader = 9;

    /// <summary>Bytes before the JPEG in a frame record from the server.</summary>
    public const int ServerFrameHeader = 17;

    /// <summary>The longest record from the server that is not a frame.</summary>
    public const int MaxControlRecord = 6;

    /// <summary>The client's frame message: header and JPEG in one array.</summary>
    public static byte[] ClientFrame(long captureMicros, ReadOnlySpan<byte> jpeg)
    {
        var message = new byte[ClientHeader + jpeg.Length];
        message[0] = (byte)VideoEventKind.Frame;
        BinaryPrimitives.WriteInt64LittleEndian(message.AsSpan(1), captureMicros);
        jpeg.CopyTo(message.AsSpan(ClientHeader));
        return message;
    }

    /// <summary>Reads a client's frame message; false when it is not one.</summary>
    public static bool TryReadClientFrame(ReadOnlySpan<byte> message, out long captureMicros, out ReadOnlySpan<byte> jpeg)
    {
        captureMicros = 0;
        jpeg = default;
        if (message.Length < ClientHeader || message[0] != (byte)VideoEventKind.Frame)
            return false;
        captureMicros = BinaryPrimitives.ReadInt64LittleEndian(message[1..]);
        jpeg = message[ClientHeader..];
        return true;
    }

    /// <summary>Writes the record of an arrival or departure (not a frame) into <paramref name="into"/>; its length.</summary>
    public static int WriteControlRecord(in VideoEvent e, Span<byte> into)
    {
        if (e.Kind == VideoEventKind.Frame)
            throw new ArgumentException("A frame's record is written with WriteFrameRecord.", nameof(e));
        into[0] = (byte)e.Kind;
        BinaryPrimitives.WriteInt32LittleEndian(into[1..], e.Actor);
        if (e.Kind is VideoEventKind.UserOffline or VideoEventKind.Closed)
        {
            into[5] = (byte)e.Reason;
            return 6;
        }

        return 5;
    }

    /// <summary>Writes a frame's record into <paramref name="into"/> (at least <see cref="ServerFrameHeader"/> plus the JPEG long); its length.</summary>
    public static int WriteFrameRecord(int actor, long captureMicros, ReadOnlySpan<byte> jpeg, Span<byte> into)
    {
        into[0] = (byte)VideoEventKind.Frame;
        BinaryPrimitives.WriteInt32LittleEndian(into[1..], actor);
        BinaryPrimitives.WriteInt64LittleEndian(into[5..], captureMicros);
        BinaryPrimitives.WriteInt32LittleEndian(into[13..], jpeg.Length);
        jpeg.CopyTo(into[ServerFrameHeader..]);
        return ServerFrameHeader + jpeg.Length;
    }

    /// <summary>
    /// Reads the record at <paramref name="offset"/> of a server message and moves past it; false at the end or
    /// at anything that is not a record (the rest of the message is then ignored). A frame's JPEG is copied out.
    /// </summary>
    public static bool TryReadServerRecord(ReadOnlySpan<byte> message, ref int offset, out VideoEvent e)
    {
        e = default;
        var rest = message[Math.Min(offset, message.Length)..];
        if (rest.Length < 5)
            return false;
        var kind = (VideoEventKind)rest[0];
        int actor = BinaryPrimitives.ReadInt32LittleEndian(rest[1..]);
        switch (kind)
        {
            case VideoEventKind.Frame when rest.Length >= ServerFrameHeader:
                int length = BinaryPrimitives.ReadInt32LittleEndian(rest[13..]);
                if (length < 0 || length > rest.Length - ServerFrameHeader)
                    return false;
                e = new VideoEvent(kind, actor, CaptureMicros: BinaryPrimitives.ReadInt64LittleEndian(rest[5..]),
                    Jpeg: rest.Slice(ServerFrameHeader, length).ToArray());
                offset += ServerFrameHeader + length;
                return true;
            case VideoEventKind.UserOffline or VideoEventKind.Closed when rest.Length >= 6:
                e = new VideoEvent(kind, actor, (VideoOfflineReason)rest[5]);
                offset += 6;
                return true;
            case VideoEventKind.UserJoined or VideoEventKind.Joined:
                e = new VideoEvent(kind, actor);
                offset += 5;
                return true;
            default:
                return false;
        }
    }
}

using System.Buffers.Binary;

namespace TeenPatti.Rooms.Video;

/// <summary>
/// The video connection's messages, one binary WebSocket message each, little-endian. From the client only a
/// frame: kind 1, capture time (int64 microseconds), the JPEG. From the server: kind, actor (int32), then for a
/// frame the capture time and the JPEG, for a departure the reason (one byte).
/// </summary>
public static class VideoWire
{
    /// <summary>The path of the video endpoint on the room server.</summary>
    public const string Path = "/video";

    /// <summary>Bytes before the JPEG in a client's frame.</summary>
    public const int ClientHeader = 9;

    /// <summary>Bytes before the JPEG in a frame from the server.</summary>
    public const int ServerFrameHeader = 13;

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

    /// <summary>The header of a server message for <paramref name="e"/>, written into <paramref name="header"/>; its length. The JPEG of a frame follows it.</summary>
    public static int WriteServerHeader(in VideoEvent e, Span<byte> header)
    {
        header[0] = (byte)e.Kind;
        BinaryPrimitives.WriteInt32LittleEndian(header[1..], e.Actor);
        switch (e.Kind)
        {
            case VideoEventKind.Frame:
                BinaryPrimitives.WriteInt64LittleEndian(header[5..], e.CaptureMicros);
                return ServerFrameHeader;
            case VideoEventKind.UserOffline:
            case VideoEventKind.Closed:
                header[5] = (byte)e.Reason;
                return 6;
            default:
                return 5;
        }
    }

    /// <summary>Reads a server message; false when it is not one. A frame's JPEG is copied out.</summary>
    public static bool TryReadServerMessage(ReadOnlySpan<byte> message, out VideoEvent e)
    {
        e = default;
        if (message.Length < 5)
            return false;
        var kind = (VideoEventKind)message[0];
        int actor = BinaryPrimitives.ReadInt32LittleEndian(message[1..]);
        switch (kind)
        {
            case VideoEventKind.Frame when message.Length >= ServerFrameHeader:
                e = new VideoEvent(kind, actor, CaptureMicros: BinaryPrimitives.ReadInt64LittleEndian(message[5..]),
                    Jpeg: message[ServerFrameHeader..].ToArray());
                return true;
            case VideoEventKind.UserOffline or VideoEventKind.Closed when message.Length >= 6:
                e = new VideoEvent(kind, actor, (VideoOfflineReason)message[5]);
                return true;
            case VideoEventKind.UserJoined or VideoEventKind.Joined:
                e = new VideoEvent(kind, actor);
                return true;
            default:
                return false;
        }
    }
}

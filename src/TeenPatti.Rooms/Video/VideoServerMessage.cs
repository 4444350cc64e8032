namespace TeenPatti.Rooms.Video;

/// <summary>One message of the server to a receiver being put together: the records that waited for him, in a buffer reused from message to message.</summary>
public sealed class VideoServerMessage
{
    private byte[] _buffer = new byte[16 * 1024];

    /// <summary>Bytes written so far.</summary>
    public int Length { get; private set; }

    /// <summary>The message as written so far; valid until the next change.</summary>
    public ReadOnlyMemory<byte> Written => _buffer.AsMemory(0, Length);

    /// <summary>Starts an empty message.</summary>
    public void Clear() => Length = 0;

    /// <summary>Adds an arrival's or departure's record.</summary>
    public void AddControl(in VideoEvent e)
    {
        Reserve(VideoWire.MaxControlRecord);
        Length += VideoWire.WriteControlRecord(e, _buffer.AsSpan(Length));
    }

    /// <summary>Adds a frame's record.</summary>
    public void AddFrame(int actor, long captureMicros, ReadOnlySpan<byte> jpeg)
    {
        Reserve(VideoWire.ServerFrameHeader + jpeg.Length);
        Length += VideoWire.WriteFrameRecord(actor, captureMicros, jpeg, _buffer.AsSpan(Length));
    }

    private void Reserve(int bytes)
    {
        if (Length + bytes <= _buffer.Length)
        {
            return;
        }

        var larger = new byte[Math.Max(Length + bytes, _buffer.Length * 2)];
        _buffer.AsSpan(0, Length).CopyTo(larger);
        _buffer = larger;
    }
}

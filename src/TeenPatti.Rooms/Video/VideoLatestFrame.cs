namespace TeenPatti.Rooms.Video;

/// <summary>
/// The newest frame of one sender, kept in a buffer of its own that is written over by the next frame: receivers
/// that copy it when they write never see an older one, and a frame costs the relay no allocation. Thread-safe.
/// </summary>
public sealed class VideoLatestFrame
{
    private readonly object _gate = new();
    private byte[] _jpeg = [];
    private int _length;
    private long _captureMicros;
    private bool _any;

    internal void Write(long captureMicros, ReadOnlySpan<byte> jpeg)
    {
        lock (_gate)
        {
            if (_jpeg.Length < jpeg.Length)
            {
                _jpeg = new byte[Math.Max(jpeg.Length, _jpeg.Length * 2)];
            }

            jpeg.CopyTo(_jpeg);
            _length = jpeg.Length;
            _captureMicros = captureMicros;
            _any = true;
        }
    }

    /// <summary>Appends the frame's record for <paramref name="actor"/> to <paramref name="message"/>; false when no frame came yet.</summary>
    public bool AppendTo(VideoServerMessage message, int actor)
    {
        ArgumentNullException.ThrowIfNull(message);
        lock (_gate)
        {
            if (!_any)
            {
                return false;
            }

            message.AddFrame(actor, _captureMicros, _jpeg.AsSpan(0, _length));
            return true;
        }
    }
}

namespace TeenPatti.RoomServer.Video;

/// <summary>
/// The video relay's writers: a few threads of their own (not the shared pool the game calls run on), each
/// sending for a share of the connections, one message per receiver and interval with everything that waited.
/// </summary>
public sealed class VideoWriters : IDisposable
{
    private readonly VideoWriterLane[] _lanes;

    public VideoWriters(VideoOptions options, ILogger<VideoWriters> logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        var interval = TimeSpan.FromMilliseconds(options.WriteIntervalMilliseconds);
        _lanes = new VideoWriterLane[options.WriterThreads];
        for (int i = 0; i < _lanes.Length; i++)
            _lanes[i] = new VideoWriterLane("video writer " + i, interval, options.WriterNice, logger);
    }

    internal void Add(WebSocketVideoPeer peer)
    {
        var lane = _lanes[0];
        foreach (var other in _lanes)
        {
            if (other.Count < lane.Count)
                lane = other;
        }

        lane.Add(peer);
    }

    internal static void Remove(WebSocketVideoPeer peer) => peer.Lane?.Remove(peer);

    public void Dispose()
    {
        foreach (var lane in _lanes)
            lane.Dispose();
    }
}

namespace TeenPatti.Rooms.Video;

/// <summary>
/// What waits for one receiver: arrivals and departures in order, and per sender only the newest frame, so a
/// slow receiver drops frames instead of piling them up. Thread-safe.
/// </summary>
public sealed class VideoInbox
{
    private readonly object _gate = new();
    private readonly Queue<VideoEvent> _control = new();
    private readonly Dictionary<int, VideoEvent> _latest = [];
    private readonly List<int> _order = [];
    private long _dropped;

    /// <summary>Frames replaced by a newer one from the same sender before this receiver took them.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Keeps the event; a frame replaces the one still waiting from its sender. True when nothing was waiting before.</summary>
    public bool Put(in VideoEvent e)
    {
        lock (_gate)
        {
            bool wasEmpty = _control.Count == 0 && _order.Count == 0;
            if (e.Kind == VideoEventKind.Frame)
            {
                if (_latest.ContainsKey(e.Actor))
                {
                    Interlocked.Increment(ref _dropped);
                }
                else
                {
                    _order.Add(e.Actor);
                }

                _latest[e.Actor] = e;
                return wasEmpty;
            }

            // A departed user's last frame is not shown after his departure.
            if (e.Kind == VideoEventKind.UserOffline && _latest.Remove(e.Actor))
            {
                _order.Remove(e.Actor);
            }

            // Arrivals and departures are few (one per user and connection); a channel of five never piles them up.
            _control.Enqueue(e);
            return wasEmpty;
        }
    }

    /// <summary>The next event: arrivals and departures first, then the waiting frames, oldest sender first.</summary>
    public bool TryTake(out VideoEvent e)
    {
        lock (_gate)
        {
            if (_control.TryDequeue(out e))
            {
                return true;
            }

            if (_order.Count == 0)
            {
                return false;
            }

            int actor = _order[0];
            _order.RemoveAt(0);
            _latest.Remove(actor, out e);
            return true;
        }
    }
}

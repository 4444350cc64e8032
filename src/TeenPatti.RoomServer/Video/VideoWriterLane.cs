using System.Diagnostics;

namespace TeenPatti.RoomServer.Video;

/// <summary>
/// One writer thread and the video connections it sends for. It passes over them about once a millisecond while
/// something waits, and sleeps on an event when nothing does, so an idle relay takes no processor time.
/// </summary>
internal sealed class VideoWriterLane : IDisposable
{
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _wake = new();
    private readonly long _interval;
    private readonly ILogger _log;
    private readonly int _nice;
    private WebSocketVideoPeer[] _peers = [];
    private int _sleeping;
    private volatile bool _stopped;

    public VideoWriterLane(string name, TimeSpan interval, int nice, ILogger log)
    {
        _interval = (long)(interval.TotalSeconds * Stopwatch.Frequency);
        _log = log;
        _nice = nice;
        new Thread(Run) { IsBackground = true, Name = name }.Start();
    }

    public int Count => Volatile.Read(ref _peers).Length;

    public void Add(WebSocketVideoPeer peer)
    {
        lock (_gate)
        {
            _peers = [.. _peers, peer];
        }

        peer.Lane = this;
        Wake();
    }

    public void Remove(WebSocketVideoPeer peer)
    {
        lock (_gate)
        {
            _peers = Array.FindAll(_peers, p => p != peer);
        }
    }

    public void Wake()
    {
        if (Volatile.Read(ref _sleeping) != 0)
        {
            _wake.Set();
        }
    }

    private void Run()
    {
        if (!ThreadNiceness.TrySetForCurrentThread(_nice))
        {
            _log.LogWarning("Video writer threads run at the usual priority: nice {Nice} could not be set", _nice);
        }

        while (!_stopped)
        {
            bool waiting = false;
            long now = Stopwatch.GetTimestamp();
            foreach (var peer in Volatile.Read(ref _peers))
            {
                try
                {
                    waiting |= peer.Flush(now, _interval);
                }
                catch (Exception e)
                {
                    _log.LogError(e, "Video write failed");
                }
            }

            if (waiting)
            {
                Thread.Sleep(1);
                continue;
            }

            // Nothing waits: sleep until a connection has something. Said before looking again, so a connection that
            // gets work after the look wakes this thread.
            _wake.Reset();
            Interlocked.Exchange(ref _sleeping, 1);
            if (!Array.Exists(Volatile.Read(ref _peers), p => p.Ready) && !_stopped)
            {
                _wake.Wait();
            }

            Interlocked.Exchange(ref _sleeping, 0);
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _wake.Set();
    }
}

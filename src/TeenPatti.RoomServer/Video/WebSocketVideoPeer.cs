using System.Net.WebSockets;
using TeenPatti.Rooms.Video;

namespace TeenPatti.RoomServer.Video;

/// <summary>
/// One video connection's sending side. What waits for the receiver is arrivals and departures in order and,
/// per sender, only the note that he has a new frame: the frame itself is copied from the sender's newest when
/// the message is written, so a slow receiver drops frames and costs no more memory than one message. A writer
/// thread (<see cref="VideoWriters"/>) sends everything waiting as one message, at most once an interval.
/// </summary>
internal sealed class WebSocketVideoPeer(WebSocket socket, CancellationTokenSource connection) : IVideoPeer, IVideoFrameListener
{
    private readonly object _gate = new();
    private readonly Queue<VideoEvent> _control = new();
    private List<VideoMember> _senders = [];
    private List<VideoMember> _taking = [];
    private readonly VideoServerMessage _message = new();
    private int _hasWork;
    private int _sending;
    private long _nextDue;
    private bool _closing;

    /// <summary>The writer lane that sends for this connection; set before the connection joins its channel.</summary>
    public VideoWriterLane? Lane { get; set; }

    /// <summary>Whether anything waits to be sent.</summary>
    public bool HasWork => Volatile.Read(ref _hasWork) != 0;

    /// <summary>Whether the writer could send now, or once due: something waits and the last message is out.</summary>
    public bool Ready => HasWork && Volatile.Read(ref _sending) == 0 && !Volatile.Read(ref _closing);

    public void Deliver(in VideoEvent e)
    {
        lock (_gate)
        {
            // A departed user's last frame is not sent after his departure.
            if (e.Kind == VideoEventKind.UserOffline)
            {
                int actor = e.Actor;
                _senders.RemoveAll(m => m.Actor == actor);
            }

            _control.Enqueue(e);
        }

        MarkWork();
    }

    public void FrameWaiting(VideoMember sender)
    {
        lock (_gate)
        {
            if (!_senders.Contains(sender))
            {
                _senders.Add(sender);
            }
        }

        MarkWork();
    }

    private void MarkWork()
    {
        if (Interlocked.Exchange(ref _hasWork, 1) == 0)
        {
            Lane?.Wake();
        }
    }

    /// <summary>
    /// On the writer thread: sends what waits, if this connection is due and not still sending the last message.
    /// True when something is left waiting for a later pass.
    /// </summary>
    public bool Flush(long now, long interval)
    {
        if (!Ready)
        {
            return false;
        }

        if (now < _nextDue)
        {
            return true;
        }

        _message.Clear();
        lock (_gate)
        {
            Volatile.Write(ref _hasWork, 0);
            while (_control.TryDequeue(out var e))
            {
                if (e.Kind == VideoEventKind.Closed)
                {
                    Volatile.Write(ref _closing, true);
                    break;
                }

                _message.AddControl(e);
            }

            (_taking, _senders) = (_senders, _taking);
        }

        foreach (var sender in _taking)
        {
            if (!sender.HasLeft)
            {
                sender.Latest.AppendTo(_message, sender.Actor);
            }
        }

        _taking.Clear();
        _nextDue = now + interval;
        if (_message.Length > 0)
        {
            Send();
        }

        if (Volatile.Read(ref _closing))
        {
            _ = CloseAsync();
        }

        return false;
    }

    private void Send()
    {
        ValueTask send;
        try
        {
            send = socket.SendAsync(_message.Written, WebSocketMessageType.Binary, true, connection.Token);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            Fail();
            return;
        }

        if (send.IsCompletedSuccessfully)
        {
            return;
        }

        // The receiver's socket is full: this connection waits, its senders' newer frames replace the waiting ones.
        Volatile.Write(ref _sending, 1);
        _ = AwaitSendAsync(send);
    }

    private async Task AwaitSendAsync(ValueTask send)
    {
        try
        {
            await send.ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            Fail();
            return;
        }

        // A full fence: the lane, going to sleep, either sees this or is woken below.
        Interlocked.Exchange(ref _sending, 0);
        if (HasWork)
        {
            Lane?.Wake();
        }
    }

    private async Task CloseAsync()
    {
        // The last message may still be going out.
        while (Volatile.Read(ref _sending) != 0 && !connection.IsCancellationRequested)
        {
            await Task.Delay(10).ConfigureAwait(false);
        }

        try
        {
            await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "not in the room", connection.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private void Fail()
    {
        Volatile.Write(ref _closing, true);
        try
        {
            connection.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}

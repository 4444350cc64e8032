using System.Net.WebSockets;
using TeenPatti.Rooms.Video;

namespace TeenPatti.RoomServer.Video;

/// <summary>
/// One video connection's sending side: the channel's reports wait in an inbox (newest frame per sender) and
/// one writer sends them in turn, so a slow reader costs at most one frame per sender of memory.
/// </summary>
internal sealed class WebSocketVideoPeer(WebSocket socket) : IVideoPeer
{
    private readonly VideoInbox _inbox = new();
    private readonly SemaphoreSlim _wake = new(0, 1);
    // One message per frame, header and picture together: one write to the socket rather than two.
    private byte[] _message = new byte[16 * 1024];

    /// <summary>Frames replaced before this receiver could take them.</summary>
    public long Dropped => _inbox.Dropped;

    public void Deliver(in VideoEvent e)
    {
        if (_inbox.Put(e))
            Wake();
    }

    private void Wake()
    {
        if (_wake.CurrentCount != 0)
            return;
        try { _wake.Release(); }
        catch (SemaphoreFullException) { } // woken by another delivery at the same moment
    }

    /// <summary>Sends what waits until the channel puts this connection out or <paramref name="stop"/> fires.</summary>
    public async Task WriteAsync(CancellationToken stop)
    {
        while (true)
        {
            await _wake.WaitAsync(stop).ConfigureAwait(false);
            while (_inbox.TryTake(out var e))
            {
                if (e.Kind == VideoEventKind.Closed)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "not in the room", stop).ConfigureAwait(false);
                    return;
                }

                int header = VideoWire.WriteServerHeader(e, _message);
                int length = header + (e.Jpeg?.Length ?? 0);
                if (length > _message.Length)
                {
                    var larger = new byte[Math.Max(length, _message.Length * 2)];
                    _message.AsSpan(0, header).CopyTo(larger);
                    _message = larger;
                }

                e.Jpeg?.CopyTo(_message.AsSpan(header));
                await socket.SendAsync(_message.AsMemory(0, length), WebSocketMessageType.Binary, true, stop).ConfigureAwait(false);
            }
        }
    }
}

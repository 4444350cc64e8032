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
    private readonly byte[] _header = new byte[VideoWire.ServerFrameHeader];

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

                int length = VideoWire.WriteServerHeader(e, _header);
                if (e.Jpeg is { } jpeg)
                {
                    await socket.SendAsync(_header.AsMemory(0, length), WebSocketMessageType.Binary, false, stop).ConfigureAwait(false);
                    await socket.SendAsync(jpeg, WebSocketMessageType.Binary, true, stop).ConfigureAwait(false);
                }
                else
                {
                    await socket.SendAsync(_header.AsMemory(0, length), WebSocketMessageType.Binary, true, stop).ConfigureAwait(false);
                }
            }
        }
    }
}

using System.Buffers;
using System.Net.WebSockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Video;

/// <summary>
/// A video connection to the room server's video endpoint, a WebSocket of its own beside the room connection,
/// so game calls never wait behind frames. Outgoing, only the newest camera frame waits; incoming, the newest
/// frame per sender. The reports are read on the game thread with <see cref="TryReceive"/>.
/// </summary>
public sealed class WebSocketVideoLink : IVideoLink
{
    // A message holds what waited for this receiver: at most a frame from each other member of the room.
    private const int MaxServerMessage = 64 * 1024 * 1024;
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly VideoInbox _inbox = new();
    /// <summary>
    /// Signals that _pending was filled. It holds at most one permit, because the slot holds at
    /// most one frame.
    /// </summary>
    private readonly SemaphoreSlim _outgoing = new(0, 1);
    private readonly ILogger _log;
    private byte[]? _pending;
    /// <summary>
    /// 0 while frames are accepted, 1 once the connection has ended or Dispose was called.
    /// </summary>
    private int _closed;

    /// <param name="server">The room server's address (http or https).</param>
    /// <param name="ticket">The ticket the room connection was given.</param>
    /// <param name="logger">Where failures of the connection are reported.</param>
    public WebSocketVideoLink(Uri server, VideoTicketGranted ticket, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(ticket);
        _log = logger ?? NullLogger.Instance;
        _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
        _socket.Options.SetRequestHeader("Authorization", "Bearer " + ticket.Ticket);
        // Started last, since the socket's options cannot be changed once connecting begins.
        // RunAsync handles connection failures itself, so the task is not kept.
        _ = RunAsync(EndpointFor(server, ticket), ticket.Actor);
    }

    /// <summary>The address of the video endpoint for the room of <paramref name="ticket"/>; the ticket itself goes in the Authorization header.</summary>
    public static Uri EndpointFor(Uri server, VideoTicketGranted ticket)
    {
        // The server's own path stays in front: "/game/" becomes "/game/video", and "/" becomes
        // "/video".
        var builder = new UriBuilder(server)
        {
            Scheme = server.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
            Path = server.AbsolutePath.TrimEnd('/') + VideoWire.Path,
            Query = "room=" + Uri.EscapeDataString(ticket.Room),
        };
        return builder.Uri;
    }

    /// <inheritdoc />
    public void Send(long captureMicros, byte[] jpeg)
    {
        if (Volatile.Read(ref _closed) != 0)
            return;
        // Stored before the signal, so a woken writer finds it. If frames A and B arrive during a
        // slow send, B replaces A and only B goes out. A frame sent while still connecting waits
        // here too.
        Volatile.Write(ref _pending, VideoWire.ClientFrame(captureMicros, jpeg));
        if (_outgoing.CurrentCount == 0)
        {
            try { _outgoing.Release(); }
            catch (SemaphoreFullException) { } // another send woke the writer first
        }
    }

    /// <inheritdoc />
    public bool TryReceive(out VideoEvent e) => _inbox.TryTake(out e);

    private async Task RunAsync(Uri endpoint, int actor)
    {
        var reason = VideoOfflineReason.Dropped;
        try
        {
            await _socket.ConnectAsync(endpoint, _stop.Token).ConfigureAwait(false);
            var writer = WriteAsync();
            await ReadAsync().ConfigureAwait(false);
            // Wakes a writer waiting on _outgoing; without this the next await would not finish.
            // WriteAsync swallows the cancellation, so the reason stays Dropped.
            await _stop.CancelAsync().ConfigureAwait(false);
            await writer.ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            reason = VideoOfflineReason.Quit;
        }
        catch (Exception e) when (e is WebSocketException or IOException or HttpRequestException or InvalidOperationException)
        {
            _log.LogWarning("The video connection ended: {Reason}", e.Message);
        }
        finally
        {
            // Set before the event is put, so whoever takes Closed from the inbox finds Send
            // already doing nothing.
            Interlocked.Exchange(ref _closed, 1);
            _inbox.Put(new VideoEvent(VideoEventKind.Closed, actor, reason));
        }
    }

    private async Task ReadAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            while (true)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length)
                    {
                        if (buffer.Length >= MaxServerMessage)
                            throw new WebSocketException("A video message from the server is too large.");
                        var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                        buffer.AsSpan(0, length).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }

                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), _stop.Token).ConfigureAwait(false);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                    return;
                int offset = 0;
                while (VideoWire.TryReadServerRecord(buffer.AsSpan(0, length), ref offset, out var e))
                {
                    if (e.Kind == VideoEventKind.Closed)
                        return;
                    _inbox.Put(e);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task WriteAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                await _outgoing.WaitAsync(_stop.Token).ConfigureAwait(false);
                // The slot can be empty after a wake-up: a Send between the wait and this exchange
                // has its frame taken now, yet leaves a permit behind.
                if (Interlocked.Exchange(ref _pending, null) is { } message)
                    await _socket.SendAsync(message, WebSocketMessageType.Binary, true, _stop.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is WebSocketException or IOException)
        {
            // Ends the pending receive too, so RunAsync does not go on reading over a connection
            // that can no longer send.
            await _stop.CancelAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Closes the connection; the server tells the others this user quit.</summary>
    public void Dispose()
    {
        // _closed alone is not enough, as RunAsync sets it too. After a failed connect or read,
        // _stop is still uncancelled, and CloseAsync must run to end the writer and dispose the
        // socket.
        if (Interlocked.Exchange(ref _closed, 1) != 0 && _stop.IsCancellationRequested)
            return;
        _ = CloseAsync();
    }

    private async Task CloseAsync()
    {
        try
        {
            if (_socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                // Sends the close frame without waiting for the server's answer, for two seconds
                // at most.
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "left", timeout.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Comes after the close frame, because cancelling a pending receive aborts the socket.
            await _stop.CancelAsync().ConfigureAwait(false);
            _socket.Dispose();
        }
    }
}

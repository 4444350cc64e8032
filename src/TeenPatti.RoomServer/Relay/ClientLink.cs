using System.Collections.Concurrent;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.SignalR;
using TeenPatti.Rooms.Server;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// One SignalR connection as the relay sees it: its outgoing queue, filled in the core's order and drained by one
/// thread at a time outside the core's locks, and what is needed to abort it.
/// </summary>
internal sealed class ClientLink
{
    // What the kernel may still take in from a client being closed: enough for its close, not for a flood.
    private const int ClosingReceiveBuffer = 4096;
    private readonly HttpContext? _upgrade;
    private readonly Socket? _socket;
    private int _draining;
    private int _pendingWrites;
    private long _pendingBytes;
    private int _closing;
    private Task? _aborted;
    private long _lastFrameTicks = Environment.TickCount64;

    public ClientLink(ConnectionId id, HubConnectionContext connection, HttpContext? upgrade = null)
    {
        Id = id;
        Connection = connection;
        _upgrade = upgrade;
        _socket = upgrade?.Features.Get<IConnectionSocketFeature>()?.Socket;
    }

    public ConnectionId Id { get; }

    public HubConnectionContext Connection { get; }

    public ConcurrentQueue<ServerFrame> Outgoing { get; } = new();

    /// <summary>The last write handed to SignalR; a close waits for it so the goodbye goes out first.</summary>
    public Task LastWrite { get; set; } = Task.CompletedTask;

    /// <summary>Writes SignalR has not finished (the client reads slower than we send).</summary>
    public int PendingWrites => Volatile.Read(ref _pendingWrites);

    public bool IsClosing => Volatile.Read(ref _closing) != 0;

    /// <summary>On a node of a cluster: the frame still waiting for the cluster's answer; later frames go after it.</summary>
    public Task Pending { get; set; } = Task.CompletedTask;

    /// <summary>The client said it is closing on purpose: its going is a leave, not a lost connection.</summary>
    public bool Leaving { get; set; }

    /// <summary>How long since the client's last frame.</summary>
    public TimeSpan SinceLastFrame => TimeSpan.FromMilliseconds(Environment.TickCount64 - Volatile.Read(ref _lastFrameTicks));

    public void FrameArrived() => Volatile.Write(ref _lastFrameTicks, Environment.TickCount64);

    public bool TryStartDrain() => Interlocked.CompareExchange(ref _draining, 1, 0) == 0;

    public void EndDrain() => Volatile.Write(ref _draining, 0);

    /// <summary>Bytes of the writes SignalR has not finished.</summary>
    public long PendingBytes => Interlocked.Read(ref _pendingBytes);

    public void WriteStarted(int bytes)
    {
        Interlocked.Increment(ref _pendingWrites);
        Interlocked.Add(ref _pendingBytes, bytes);
    }

    public void WriteEnded(int bytes)
    {
        Interlocked.Decrement(ref _pendingWrites);
        Interlocked.Add(ref _pendingBytes, -bytes);
    }

    /// <summary>True for the one caller that marks the link closing; that caller also stops listening to it.</summary>
    public bool TryMarkClosing()
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return false;
        StopListening();
        return true;
    }

    /// <summary>
    /// Ends the connection at once, its socket too: SignalR alone would close the WebSocket politely and read on,
    /// dropping whatever the client sends, until the client answers or a time-out passes.
    /// </summary>
    public void Cut()
    {
        Connection.Abort();
        _upgrade?.Abort();
    }

    /// <summary>
    /// Shrinks the socket's receive buffer: its window closes, so a client flooding on after its goodbye stops
    /// sending instead of the kernel taking megabytes for it and waking the server at every packet until the cut.
    /// </summary>
    private void StopListening()
    {
        try
        {
            if (_socket is not null) _socket.ReceiveBufferSize = ClosingReceiveBuffer;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed already.
        }
    }

    /// <summary>
    /// Completes once the connection is cut. A closing link's calls wait on it: SignalR runs one call of a
    /// connection at a time, so it reads no further of what the client sends, and a client that floods on after
    /// its goodbye meets a full socket instead of a server reading and dropping all it sends until the cut.
    /// </summary>
    public Task UntilAborted()
    {
        if (Volatile.Read(ref _aborted) is { } known) return known;
        var token = Connection.ConnectionAborted;
        if (token.IsCancellationRequested) return Task.CompletedTask;
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        token.Register(static state => ((TaskCompletionSource)state!).TrySetResult(), source);
        return Interlocked.CompareExchange(ref _aborted, source.Task, null) ?? source.Task;
    }
}

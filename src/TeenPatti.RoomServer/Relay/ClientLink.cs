using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using TeenPatti.Rooms.Server;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// One SignalR connection as the relay sees it: its outgoing queue, filled in the core's order and drained by one
/// thread at a time outside the core's locks, and what is needed to abort it.
/// </summary>
internal sealed class ClientLink
{
    private int _draining;
    private int _pendingWrites;
    private long _pendingBytes;
    private int _closing;
    private long _lastFrameTicks = Environment.TickCount64;

    public ClientLink(ConnectionId id, HubConnectionContext connection)
    {
        Id = id;
        Connection = connection;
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

    /// <summary>True for the one caller that marks the link closing.</summary>
    public bool TryMarkClosing() => Interlocked.Exchange(ref _closing, 1) == 0;
}

using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// The core's outgoing side over SignalR. The core queues frames (often under a room lock); the thread that called
/// the core then flushes what it queued, so frames are serialized and written outside the core's locks, in each
/// connection's queue order.
/// </summary>
public sealed class SignalRConnectionSink : IConnectionSink
{
    /// <summary>The client method that receives a frame.</summary>
    public const string ClientMethod = "m";

    private static readonly TimeSpan GoodbyeGrace = TimeSpan.FromSeconds(1);

    private readonly ConcurrentDictionary<ConnectionId, ClientLink> _links = new();
    private readonly TaskCompletionSource _empty = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ThreadLocal<List<ClientLink>> _touched = new(() => new List<ClientLink>());
    private readonly int _maxPendingWrites;
    private readonly long _maxPendingBytes;
    private readonly ILogger _logger;

    public SignalRConnectionSink(int maxPendingWrites, long maxPendingBytes, ILogger logger)
    {
        _maxPendingWrites = maxPendingWrites;
        _maxPendingBytes = maxPendingBytes;
        _logger = logger;
    }

    /// <summary>Connections the sink knows.</summary>
    public int Count => _links.Count;

    internal void Add(ClientLink link) => _links[link.Id] = link;

    internal void Remove(ConnectionId id)
    {
        _links.TryRemove(id, out _);
        if (_links.IsEmpty)
        {
            _empty.TrySetResult();
        }
    }

    /// <summary>
    /// Waits, up to <paramref name="limit"/>, until every goodbye queued has been written and the clients have
    /// closed; a shutdown that cut the connections before would reach clients as a lost connection.
    /// </summary>
    internal void WaitForGoodbyes(TimeSpan limit)
    {
        var writes = _links.Values.Select(l => l.LastWrite).ToArray();
        var empty = _links.IsEmpty ? Task.CompletedTask : _empty.Task;
        try
        {
            Task.WhenAll(Task.WhenAll(writes), empty).Wait(limit);
        }
        catch (AggregateException)
        {
            // A failed write is a connection gone already.
        }
    }

    internal bool TryGet(ConnectionId id, out ClientLink link) => _links.TryGetValue(id, out link!);

    public void Send(ConnectionId connection, ServerFrame frame)
    {
        if (!_links.TryGetValue(connection, out var link) || link.IsClosing) return;
        link.Outgoing.Enqueue(frame);
        _touched.Value!.Add(link);
    }

    public void Close(ConnectionId connection, DisconnectCause cause)
    {
        if (!_links.TryGetValue(connection, out var link)) return;
        Flush();
        Drain(link);
        if (!link.TryMarkClosing()) return;
        _logger.LogInformation("Closing connection {Connection}: {Cause}", connection, cause);
        _ = AbortAfterLastWriteAsync(link);
    }

    /// <summary>Writes out everything the calling thread queued during its last calls into the core.</summary>
    public void Flush()
    {
        var list = _touched.Value!;
        // Draining never calls the core, so nothing is added to the list while we walk it.
        for (var i = 0; i < list.Count; i++)
            Drain(list[i]);
        list.Clear();
    }

    private void Drain(ClientLink link)
    {
        while (link.TryStartDrain())
        {
            try
            {
                while (link.Outgoing.TryDequeue(out var frame))
                    Write(link, frame);
            }
            finally
            {
                link.EndDrain();
            }
            // Another thread may have queued after our last dequeue but before we let go.
            if (link.Outgoing.IsEmpty) return;
        }
    }

    private void Write(ClientLink link, ServerFrame frame)
    {
        if (link.IsClosing) return;
        if (link.PendingWrites >= _maxPendingWrites || link.PendingBytes >= _maxPendingBytes)
        {
            // A client that does not read would otherwise make us buffer without bound.
            _logger.LogWarning("Connection {Connection} reads too slowly; closing it", link.Id);
            if (link.TryMarkClosing()) link.Cut();
            return;
        }

        Task write;
        try
        {
            var pending = link.Connection.WriteAsync(frame.GetOrAddEncoding(Encode));
            if (pending.IsCompleted)
            {
                // Keep no reference to finished writes: fewer old-to-young pointers for the collector to scan.
                pending.GetAwaiter().GetResult();
                link.LastWrite = Task.CompletedTask;
                return;
            }
            write = pending.AsTask();
        }
        catch (Exception e)
        {
            _logger.LogDebug(e, "Write to {Connection} failed", link.Id);
            return;
        }
        link.LastWrite = write;
        var bytes = frame.Payload.Length;
        link.WriteStarted(bytes);
        write.ContinueWith((t, state) => ((ClientLink)state!).WriteEnded(bytes), link,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The frame as a call of the client method, encoded by SignalR once for all its receivers.</summary>
    private static SerializedHubMessage Encode(ReadOnlyMemory<byte> payload)
    {
        var bytes = MemoryMarshal.TryGetArray(payload, out var segment) && segment.Offset == 0 &&
                    segment.Count == segment.Array!.Length
            ? segment.Array
            : payload.ToArray();
        return new SerializedHubMessage(new InvocationMessage(ClientMethod, [bytes]));
    }

    private static async Task AbortAfterLastWriteAsync(ClientLink link)
    {
        try
        {
            // A written goodbye may still sit in the transport's buffers: a client that reads it closes by itself,
            // so give it that long before cutting the connection (which could drop the goodbye unsent).
            await link.LastWrite.WaitAsync(GoodbyeGrace);
            await Task.Delay(GoodbyeGrace, link.Connection.ConnectionAborted);
        }
        catch (Exception)
        {
            // Closed already, timed out, or the write failed: abort regardless.
        }
        link.Cut();
    }
}

using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.WebSockets;
using OpenCvSharp;
using TeenPatti.LoadTest;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;
using TeenPatti.Rooms.Video;

namespace TeenPatti.VideoLoad;

/// <summary>
/// One player: a room connection (the load test's calls to all, once a second) and a video connection of its
/// own, opened with the ticket the room connection got. Frames carry the load generator's clock, so latency is
/// measured from capture to receipt and, on decoding players, to the decoded picture.
/// </summary>
public sealed class VideoLoadClient : IAsyncDisposable
{
    private const string GameVersion = "videoload";
    private const string Method = "Ping";
    private const int SceneView = 1;
    private static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(2);

    private SignalRRoomTransport? _transport;
    private readonly string _nickname;
    private readonly Uri _server;
    private readonly bool _decodes;
    private ClientWebSocket? _video;
    /// <summary>
    /// Holds the one request waiting for its answer, or null; there is a single slot, so requests
    /// must follow one another.
    /// </summary>
    private TaskCompletionSource<ServerMessage>? _awaited;
    private Func<ServerMessage, bool>? _awaitedMatch;
    private VideoTicketGranted? _ticket;
    private byte[] _sendBuffer = new byte[64 * 1024];
    /// <summary>
    /// Is 1 while a frame is going out and 0 otherwise. Whoever turns it from 0 to 1 owns
    /// _sendBuffer until it is set back.
    /// </summary>
    private int _sending;
    /// <summary>
    /// Milliseconds of Environment.TickCount64 at the last call, request or keep-alive on the room
    /// connection; video frames do not count.
    /// </summary>
    private long _lastSent;
    private readonly CancellationTokenSource _stop = new();

    public VideoLoadClient(Uri server, int index, bool decodes)
    {
        _server = server;
        _nickname = "v" + index;
        _decodes = decodes;
    }

    /// <summary>The room connection's ticket, when the video side runs in another process than the room side.</summary>
    public VideoTicketGranted? Ticket
    {
        get => _ticket;
        set => _ticket = value;
    }

    /// <summary>Call latency (send to receipt, Stopwatch ticks) of every call received.</summary>
    public event Action<long>? CallReceived;

    /// <summary>A frame: sender actor, capture-to-receipt ticks, capture-to-decoded ticks (0 when not decoded), bytes.</summary>
    public event Action<VideoLoadClient, int, long, long, int>? FrameReceived;

    public int Actor => _ticket?.Actor ?? 0;

    /// <summary>Frames not sent because the one before was still going out.</summary>
    public long SendsSkipped;

    /// <summary>
    /// Message bytes of completed sends, the client header included. It is a field because
    /// Interlocked needs a reference to it.
    /// </summary>
    public long BytesSent;

    /// <summary>
    /// The player with first set creates the room, so its join must finish before the others of
    /// that room start theirs. The cancel token bounds each wait.
    /// </summary>
    public async Task JoinAsync(string room, bool first, CancellationToken cancel)
    {
        _transport = new SignalRRoomTransport(_server);
        _transport.Received += OnReceived;
        // Both handlers use the Try form because a connection that opened can still close later.
        // They are attached before Open so that neither event is missed.
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _transport.Opened += () => opened.TrySetResult();
        _transport.Closed += cause => opened.TrySetException(new InvalidOperationException($"closed: {cause}"));
        _transport.Open();
        await opened.Task.WaitAsync(cancel);
        await Request(new ConnectRequest(GameVersion, _nickname), m => m is ConnectAccepted, cancel);
        ClientMessage enter = first
            ? new CreateRoomRequest(room, new RoomOptions(MaxPlayers: 5), AutoCleanUp: true)
            : new JoinRoomRequest(room, AutoCleanUp: true);
        var answer = await Request(enter, m => m is RoomJoined or JoinRoomFailed or CreateRoomFailed, cancel);
        if (answer is not RoomJoined)
            throw new InvalidOperationException($"{_nickname} could not enter {room}: {answer}");
        _ticket = (VideoTicketGranted)await Request(new VideoTicketRequest(), m => m is VideoTicketGranted, cancel);
    }

    public async Task OpenVideoAsync(CancellationToken cancel)
    {
        _video = new ClientWebSocket();
        _video.Options.SetRequestHeader("Authorization", "Bearer " + _ticket!.Ticket);
        await _video.ConnectAsync(WebSocketVideoLink.EndpointFor(_server, _ticket!), cancel);
        // Nobody awaits the loop; it ends by itself on a close message, a socket error or the stop
        // token.
        _ = Task.Run(ReadVideoAsync);
    }

    public void SendCall()
    {
        Volatile.Write(ref _lastSent, Environment.TickCount64);
        long now = Stopwatch.GetTimestamp();
        // The 64-bit timestamp travels as two 32-bit arguments, high half first, and OnReceived
        // joins them again.
        _transport!.Send(new RpcRequest(SceneView, Method, RpcTarget.All, [RpcArg.Of((int)(now >> 32)), RpcArg.Of((int)now)]));
    }

    public void KeepAliveIfIdle()
    {
        if (_transport is not null && Environment.TickCount64 - Volatile.Read(ref _lastSent) >= KeepAliveInterval.TotalMilliseconds)
        {
            Volatile.Write(ref _lastSent, Environment.TickCount64);
            _transport.Send(new KeepAlive());
        }
    }

    /// <summary>Sends one camera frame stamped now; skipped while the last one is still going out (newest wins).</summary>
    public void SendFrame(byte[] jpeg)
    {
        // With no video socket the test stops before touching the flag, yet the frame still counts
        // as skipped.
        if (_video is null || Interlocked.CompareExchange(ref _sending, 1, 0) != 0)
        {
            Interlocked.Increment(ref SendsSkipped);
            return;
        }

        int length = VideoWire.ClientHeader + jpeg.Length;
        // Replacing the buffer is possible only because the flag is held and no send is reading
        // the old one. It never shrinks, so the send below is cut to length to leave out bytes of
        // an earlier, longer frame.
        if (_sendBuffer.Length < length) _sendBuffer = new byte[length];
        _sendBuffer[0] = (byte)VideoEventKind.Frame;
        BinaryPrimitives.WriteInt64LittleEndian(_sendBuffer.AsSpan(1), Stopwatch.GetTimestamp());
        jpeg.CopyTo(_sendBuffer.AsSpan(VideoWire.ClientHeader));
        var send = _video.SendAsync(_sendBuffer.AsMemory(0, length), WebSocketMessageType.Binary, true, _stop.Token);
        // A send that completed at once needs no async continuation; any other is awaited in
        // Finish, which then frees the flag.
        if (send.IsCompletedSuccessfully)
        {
            Volatile.Write(ref _sending, 0);
            Interlocked.Add(ref BytesSent, length);
        }
        else
        {
            _ = Finish(send, length);
        }
    }

    /// <summary>
    /// The flag is freed in the finally block, so a failed send does not block later frames; its
    /// bytes are not counted.
    /// </summary>
    private async Task Finish(ValueTask send, int length)
    {
        try
        {
            await send;
            Interlocked.Add(ref BytesSent, length);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        finally { Volatile.Write(ref _sending, 0); }
    }

    private async Task ReadVideoAsync()
    {
        var buffer = new byte[1024 * 1024];
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await _video!.ReceiveAsync(buffer.AsMemory(length), _stop.Token);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close) return;
                long received = Stopwatch.GetTimestamp();
                // A message holds every record that waited for this receiver: frames with their own length.
                for (int at = 0; at + 5 <= length;)
                {
                    var kind = (VideoEventKind)buffer[at];
                    if (kind != VideoEventKind.Frame)
                    {
                        at += kind is VideoEventKind.UserOffline or VideoEventKind.Closed ? 6 : 5;
                        continue;
                    }
                    int jpegLength = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(at + 13));
                    int actor = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(at + 1));
                    long captured = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(at + 5));
                    long decoded = 0;
                    if (_decodes)
                    {
                        using var picture = Cv2.ImDecode(buffer.AsSpan(at + VideoWire.ServerFrameHeader, jpegLength), ImreadModes.Color);
                        decoded = Stopwatch.GetTimestamp() - captured;
                    }
                    FrameReceived?.Invoke(this, actor, received - captured, decoded, VideoWire.ServerFrameHeader + jpegLength);
                    at += VideoWire.ServerFrameHeader + jpegLength;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    private async Task<ServerMessage> Request(ClientMessage message, Func<ServerMessage, bool> match, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<ServerMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The match is set before _awaited, and both before the send, because OnReceived tests
        // _awaited first and the answer may arrive at once on another thread.
        _awaitedMatch = match;
        _awaited = answer;
        Volatile.Write(ref _lastSent, Environment.TickCount64);
        _transport!.Send(message);
        try { return await answer.Task.WaitAsync(cancel); }
        finally { _awaited = null; }
    }

    private void OnReceived(ServerMessage message)
    {
        if (message is RpcEvent { Method: Method, Args: [var hi, var lo] })
        {
            // The uint cast keeps a low half with its top bit set from sign-extending over the
            // high half: 0x180000005 travels as 1 and a negative int, and the cast brings back
            // 0x80000005 before the OR.
            CallReceived?.Invoke(Stopwatch.GetTimestamp() - (((long)hi.Int << 32) | (uint)lo.Int));
            return;
        }
        if (_awaited is { } waiting && _awaitedMatch!(message))
            waiting.TrySetResult(message);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first makes a pending receive or send end in an exception that its method
        // swallows, before the sockets are torn down.
        await _stop.CancelAsync();
        _video?.Abort();
        _video?.Dispose();
        _transport?.Dispose();
    }
}

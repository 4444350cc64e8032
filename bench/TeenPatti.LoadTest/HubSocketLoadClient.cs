using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.SignalR.Protocol;
using TeenPatti.LoadTest.Floods;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.LoadTest;

/// <summary>
/// A room client that speaks the hub's protocol at the WebSocket (handshake, MessagePack invocations), the same
/// bytes as the game's SignalR client sends and reads, with one read loop per socket and none of the client
/// library's pipes: many thousands of them cost a load generator a third to three fifths of the processor time of
/// the game's link, time the nodes on the same machine then have. A join answered with the room's node goes there.
/// </summary>
public sealed class HubSocketLoadClient : ILoadClient
{
    private const string GameVersion = "load";
    private const string Method = "Ping";
    private const int SceneView = 1;
    private const int MaxFollows = 3;
    private const int MaxJoinAttempts = 8;
    private static readonly MessagePackHubProtocol Protocol = new();
    private static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(2);
    private static readonly byte[] Handshake = Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e");

    private readonly string _nickname;
    private readonly SemaphoreSlim _sending = new(1, 1);
    private Uri _node;
    private ClientWebSocket? _socket;
    private Task _reading = Task.CompletedTask;
    private TaskCompletionSource<ServerMessage>? _awaited;
    private Func<ServerMessage, bool>? _awaitedMatch;
    private long _lastSent;
    private volatile bool _connected;
    // Keep-alives only once the connect is answered: anything before it breaks the protocol.
    private volatile bool _greeted;
    // The last answer nobody waited for (a goodbye, a refusal), to say why a connection closed.
    private ServerMessage? _unawaited;

    public HubSocketLoadClient(Uri node, int index)
    {
        _node = node;
        _nickname = "p" + index;
    }

    public event Action<long>? Received;

    public bool Connected => _connected;

    public async Task JoinAsync(string room, bool first, CancellationToken cancel)
    {
        ClientMessage enter = first
            ? new CreateRoomRequest(room, new RoomOptions(MaxPlayers: 5), AutoCleanUp: true)
            : new JoinRoomRequest(room, AutoCleanUp: true);
        var follows = 0;
        await OpenAsync(cancel);
        for (var attempt = 1; ; attempt++)
        {
            var answer = await Request(enter, m => m is RoomJoined or JoinRoomFailed or CreateRoomFailed or RoomElsewhere, cancel);
            switch (answer)
            {
                case RoomJoined:
                    return;
                case RoomElsewhere elsewhere when follows++ < MaxFollows:
                    // As the game's link does: leave this node, connect at the room's with the same hello, ask again.
                    await CloseSocketAsync();
                    _node = new Uri(elsewhere.Address);
                    await OpenAsync(cancel);
                    attempt--;
                    continue;
                case JoinRoomFailed { Reason: RoomError.ClusterUnavailable } or CreateRoomFailed { Reason: RoomError.ClusterUnavailable }
                    when attempt < MaxJoinAttempts:
                    RoomLoadClient.CountBusyAnswer();
                    await Task.Delay(TimeSpan.FromMilliseconds(500 * attempt * (0.75 + Random.Shared.NextDouble() / 2)), cancel);
                    continue;
                default:
                    throw new InvalidOperationException($"{_nickname} could not enter {room}: {answer}");
            }
        }
    }

    public Task SendAsync(long timestamp) =>
        SendFrameAsync(new RpcRequest(SceneView, Method, RpcTarget.All, [RpcArg.Of((int)(timestamp >> 32)), RpcArg.Of((int)timestamp)]));

    public void KeepAliveIfIdle()
    {
        if (_connected && _greeted && Environment.TickCount64 - Volatile.Read(ref _lastSent) >= KeepAliveInterval.TotalMilliseconds)
            _ = SendFrameAsync(new KeepAlive());
    }

    private async Task OpenAsync(CancellationToken cancel)
    {
        var socket = new ClientWebSocket();
        socket.Options.KeepAliveInterval = Timeout.InfiniteTimeSpan;
        var ws = new UriBuilder(new Uri(_node, SignalRTransportOptions.Default.HubPath)) { Scheme = _node.Scheme == "https" ? "wss" : "ws" }.Uri;
        await socket.ConnectAsync(ws, cancel);
        await socket.SendAsync(Handshake, WebSocketMessageType.Text, true, cancel);
        var buffer = new byte[256];
        var answer = await socket.ReceiveAsync(buffer, cancel);
        // The handshake's answer: "{}" and the record separator (an error names itself in the braces).
        if (answer.MessageType == WebSocketMessageType.Close || answer.Count < 3 || buffer[0] != '{' || buffer[1] != '}' || buffer[2] != 0x1e)
            throw new InvalidOperationException($"{_nickname}: handshake refused at {_node}");
        _socket = socket;
        _connected = true;
        _reading = ReadLoopAsync(socket);
        await Request(new ConnectRequest(GameVersion, _nickname), m => m is ConnectAccepted, cancel);
        _greeted = true;
    }

    private async Task CloseSocketAsync()
    {
        _greeted = false;
        _connected = false;
        if (_socket is not { } socket) return;
        _socket = null;
        try
        {
            await _sending.WaitAsync();
            try { await socket.SendAsync(RawSocket.Encode(new InvocationMessage(SignalRRoomTransport.LeaveMethod, [])), WebSocketMessageType.Binary, true, default); }
            finally { _sending.Release(); }
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, default).WaitAsync(TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is WebSocketException or TimeoutException or OperationCanceledException)
        {
        }
        socket.Abort();
        try { await _reading; } catch (Exception) { }
        socket.Dispose();
    }

    private async Task<ServerMessage> Request(ClientMessage message, Func<ServerMessage, bool> match, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<ServerMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _awaitedMatch = match;
        _awaited = answer;
        await SendFrameAsync(message);
        try
        {
            return await answer.Task.WaitAsync(cancel);
        }
        finally
        {
            _awaited = null;
        }
    }

    private async Task SendFrameAsync(ClientMessage message)
    {
        if (_socket is not { } socket || !_connected) return;
        Volatile.Write(ref _lastSent, Environment.TickCount64);
        var bytes = RawSocket.Frame(message);
        await _sending.WaitAsync();
        try
        {
            await socket.SendAsync(bytes, WebSocketMessageType.Binary, true, default);
        }
        finally
        {
            _sending.Release();
        }
    }

    private async Task ReadLoopAsync(ClientWebSocket socket)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        var binder = new FrameBinder();
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer.GetMemory(4096), default);
                if (result.MessageType == WebSocketMessageType.Close) break;
                buffer.Advance(result.Count);
                if (!result.EndOfMessage) continue;
                var sequence = new ReadOnlySequence<byte>(buffer.WrittenMemory);
                while (Protocol.TryParseMessage(ref sequence, binder, out var message))
                {
                    if (message is InvocationMessage { Target: SignalRRoomTransport.ClientMethod, Arguments: [byte[] frame] })
                        OnReceived(RoomWire.DeserializeServer(frame));
                    else if (message is CloseMessage close)
                    {
                        Console.Error.WriteLine($"{_nickname}: closed by {_node}: {close.Error}");
                        return;
                    }
                }
                if (sequence.IsEmpty)
                {
                    buffer.ResetWrittenCount();
                }
                else
                {
                    var rest = sequence.ToArray();
                    buffer.ResetWrittenCount();
                    buffer.Write(rest);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Closed by the server or by us.
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{_nickname}: unreadable answer from {_node}: {e}");
        }
        finally
        {
            if (ReferenceEquals(_socket, socket))
            {
                _connected = false;
                _awaited?.TrySetException(new InvalidOperationException(
                    $"{_nickname}: connection to {_node} closed ({socket.CloseStatus} {socket.CloseStatusDescription}; last heard {_unawaited})"));
            }
        }
    }

    private void OnReceived(ServerMessage message)
    {
        if (message is RpcEvent { Method: Method, Args: [var hi, var lo] })
        {
            Received?.Invoke(((long)hi.Int << 32) | (uint)lo.Int);
            return;
        }
        if (message is Goodbye)
            _connected = false;
        if (_awaited is { } waiting && _awaitedMatch!(message))
            waiting.TrySetResult(message);
        else
            _unawaited = message;
    }

    public async ValueTask DisposeAsync()
    {
        await CloseSocketAsync();
        _sending.Dispose();
    }

    private sealed class FrameBinder : Microsoft.AspNetCore.SignalR.IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            methodName == SignalRRoomTransport.ClientMethod ? [typeof(byte[])] : [typeof(string)];

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}

using System.Net;
using System.Net.WebSockets;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.LoadTest.Floods;

/// <summary>
/// A legitimate player beside a flood: the same calls as <see cref="RoomLoadClient"/>, but over a socket from its own
/// loopback address, so the server's per-address caps stay as shipped and only the abuser meets them.
/// </summary>
public sealed class ProbeClient : ILoadClient
{
    private const string GameVersion = "load";
    private const string Method = "Ping";
    private const int SceneView = 1;
    private static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(2);
    private static readonly byte[] KeepAliveFrame = RawSocket.Frame(new KeepAlive());

    private readonly Uri _server;
    private readonly IPAddress _source;
    private readonly string _nickname;
    private readonly SemaphoreSlim _sending = new(1, 1);
    private RawSocket? _socket;
    private TaskCompletionSource<ServerMessage>? _awaited;
    private Func<ServerMessage, bool>? _awaitedMatch;
    private long _lastSent;

    public ProbeClient(Uri server, IPAddress source, int index)
    {
        _server = server;
        _source = source;
        _nickname = "probe" + index;
    }

    public event Action<long>? Received;

    public bool Connected => _socket?.IsOpen == true;

    public async Task JoinAsync(string room, bool first, CancellationToken cancel)
    {
        // The server admits so many new connections a second over all; a refused one waits and comes again, as the game does.
        for (var attempt = 1; _socket is null; attempt++)
        {
            try
            {
                _socket = await RawSocket.ConnectAsync(_server, _source, cancel);
            }
            catch (WebSocketException) when (attempt < 60)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.Next(100, 300)), cancel);
            }
        }

        _socket.Received += OnReceived;
        await Request(new ConnectRequest(GameVersion, _nickname), m => m is ConnectAccepted, cancel);
        ClientMessage enter = first
            ? new CreateRoomRequest(room, new RoomOptions(MaxPlayers: 5), AutoCleanUp: true)
            : new JoinRoomRequest(room, AutoCleanUp: true);
        var answer = await Request(enter, m => m is RoomJoined or JoinRoomFailed or CreateRoomFailed, cancel);
        if (answer is not RoomJoined)
            throw new InvalidOperationException($"{_nickname} could not enter {room}: {answer}");
    }

    public Task SendAsync(long timestamp) =>
        Write(RawSocket.Frame(new RpcRequest(SceneView, Method, RpcTarget.All,
            [RpcArg.Of((int)(timestamp >> 32)), RpcArg.Of((int)timestamp)])));

    public void KeepAliveIfIdle()
    {
        if (Connected && Environment.TickCount64 - Volatile.Read(ref _lastSent) >= KeepAliveInterval.TotalMilliseconds)
            _ = Write(KeepAliveFrame);
    }

    private async Task Write(byte[] message)
    {
        Volatile.Write(ref _lastSent, Environment.TickCount64);
        await _sending.WaitAsync();
        try { await _socket!.SendAsync(message, CancellationToken.None); }
        finally { _sending.Release(); }
    }

    private async Task<ServerMessage> Request(ClientMessage message, Func<ServerMessage, bool> match, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<ServerMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _awaitedMatch = match;
        _awaited = answer;
        await Write(RawSocket.Frame(message));
        try { return await answer.Task.WaitAsync(TimeSpan.FromSeconds(30), cancel); }
        finally { _awaited = null; }
    }

    private void OnReceived(ServerMessage message)
    {
        if (message is RpcEvent { Method: Method, Args: [var hi, var lo] })
        {
            Received?.Invoke(((long)hi.Int << 32) | (uint)lo.Int);
            return;
        }
        if (_awaited is { } waiting && _awaitedMatch!(message))
            waiting.TrySetResult(message);
    }

    public async ValueTask DisposeAsync()
    {
        if (_socket is not null) await _socket.DisposeAsync();
    }
}

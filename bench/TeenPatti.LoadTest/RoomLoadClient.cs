using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.LoadTest;

/// <summary>
/// A room-server client at the protocol level over the real SignalR _transport: connects, opens or joins its room
/// of five and sends calls to all on the table controller's scene view, as a table does.
/// </summary>
public sealed class RoomLoadClient : ILoadClient
{
    private const string GameVersion = "load";
    private const string Method = "Ping";
    private const int SceneView = 1;

    private readonly IRoomTransport _transport;
    private readonly string _nickname;
    private TaskCompletionSource<ServerMessage>? _awaited;
    private Func<ServerMessage, bool>? _awaitedMatch;
    private static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(2);
    private const int MaxJoinAttempts = 8;
    private static int _busyAnswers;
    private long _lastSent;
    private volatile bool _connected;

    /// <param name="follow">On a cluster: a join answered with the room's node goes there (the game's own link does).</param>
    public RoomLoadClient(Uri server, int index, bool follow = false)
    {
        _nickname = "p" + index;
        // A node of a cluster sends a join on to the room's node; a server alone never does.
        _transport = follow ? new FollowingTransport(server, node => new SignalRRoomTransport(node)) : new SignalRRoomTransport(server);
        _transport.Received += OnReceived;
        _transport.Closed += cause =>
        {
            _connected = false;
            _awaited?.TrySetException(new InvalidOperationException($"connection closed: {cause}"));
        };
    }

    /// <summary>Bytes of a relayed call as the server sends it, for the baseline's payload.</summary>
    public static int FrameSize { get; } = RoomWire.Serialize(Relayed(long.MaxValue)).Length;

    /// <summary>Joins answered "cluster unavailable" and tried again, over all clients of this process.</summary>
    public static int BusyAnswers => Volatile.Read(ref _busyAnswers);

    internal static void CountBusyAnswer() => Interlocked.Increment(ref _busyAnswers);

    public event Action<long>? Received;

    public bool Connected => _connected;

    public async Task JoinAsync(string room, bool first, CancellationToken cancel)
    {
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _transport.Opened += () => opened.TrySetResult();
        _transport.Closed += cause => opened.TrySetException(new InvalidOperationException($"closed: {cause}"));
        _transport.Open();
        await opened.Task.WaitAsync(cancel);

        await Request(new ConnectRequest(GameVersion, _nickname), m => m is ConnectAccepted, cancel);
        // Only now may the keep-alive sweep send: anything before the connect breaks the protocol.
        _connected = true;
        ClientMessage enter = first
            ? new CreateRoomRequest(room, new RoomOptions(MaxPlayers: 5), AutoCleanUp: true)
            : new JoinRoomRequest(room, AutoCleanUp: true);
        for (var attempt = 1; ; attempt++)
        {
            var answer = await Request(enter, m => m is RoomJoined or JoinRoomFailed or CreateRoomFailed, cancel);
            if (answer is RoomJoined)
                return;
            // A cluster too busy to answer about the room in time says so; the game tries again later, as here.
            var busy = answer is JoinRoomFailed { Reason: RoomError.ClusterUnavailable } or CreateRoomFailed { Reason: RoomError.ClusterUnavailable };
            if (!busy || attempt == MaxJoinAttempts)
                throw new InvalidOperationException($"{_nickname} could not enter {room}: {answer}");
            CountBusyAnswer();
            await Task.Delay(TimeSpan.FromMilliseconds(500 * attempt * (0.75 + Random.Shared.NextDouble() / 2)), cancel);
        }
    }

    public Task SendAsync(long timestamp)
    {
        Volatile.Write(ref _lastSent, Environment.TickCount64);
        _transport.Send(new RpcRequest(SceneView, Method, RpcTarget.All,
            [RpcArg.Of((int)(timestamp >> 32)), RpcArg.Of((int)timestamp)]));
        return Task.CompletedTask;
    }

    /// <summary>Like the game's room client: an idle link says it is alive, or the service drops it.</summary>
    public void KeepAliveIfIdle()
    {
        if (_connected && Environment.TickCount64 - Volatile.Read(ref _lastSent) >= KeepAliveInterval.TotalMilliseconds)
        {
            Volatile.Write(ref _lastSent, Environment.TickCount64);
            _transport.Send(new KeepAlive());
        }
    }

    private async Task<ServerMessage> Request(ClientMessage message, Func<ServerMessage, bool> match, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<ServerMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _awaitedMatch = match;
        _awaited = answer;
        Volatile.Write(ref _lastSent, Environment.TickCount64);
        _transport.Send(message);
        try
        {
            return await answer.Task.WaitAsync(cancel);
        }
        finally
        {
            _awaited = null;
        }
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

    private static RpcEvent Relayed(long timestamp) =>
        new(1, SceneView, Method, RpcTarget.All, [RpcArg.Of((int)(timestamp >> 32)), RpcArg.Of((int)timestamp)]);

    public ValueTask DisposeAsync()
    {
        _transport.Dispose();
        return ValueTask.CompletedTask;
    }
}

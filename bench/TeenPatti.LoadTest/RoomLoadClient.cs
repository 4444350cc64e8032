using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.LoadTest;

/// <summary>
/// A room-server client at the protocol level over the real SignalR transport: connects, opens or joins its room
/// of five and sends calls to all on the table controller's scene view, as a table does.
/// </summary>
public sealed class RoomLoadClient : ILoadClient
{
    private const string GameVersion = "load";
    private const string Method = "Ping";
    private const int SceneView = 1;

    private readonly IRoomTransport transport;
    private readonly string nickname;
    private TaskCompletionSource<ServerMessage>? awaited;
    private Func<ServerMessage, bool>? awaitedMatch;
    private static readonly TimeSpan KeepAliveInterval = TimeSpan.FromSeconds(2);
    private long lastSent;
    private volatile bool connected;

    /// <param name="follow">On a cluster: a join answered with the room's node goes there (the game's own link does).</param>
    public RoomLoadClient(Uri server, int index, bool follow = false)
    {
        nickname = "p" + index;
        // A node of a cluster sends a join on to the room's node; a server alone never does.
        transport = follow ? new FollowingTransport(server, node => new SignalRRoomTransport(node)) : new SignalRRoomTransport(server);
        transport.Received += OnReceived;
        transport.Closed += cause =>
        {
            connected = false;
            awaited?.TrySetException(new InvalidOperationException($"connection closed: {cause}"));
        };
    }

    /// <summary>Bytes of a relayed call as the server sends it, for the baseline's payload.</summary>
    public static int FrameSize { get; } = RoomWire.Serialize(Relayed(long.MaxValue)).Length;

    public event Action<long>? Received;

    public bool Connected => connected;

    public async Task JoinAsync(string room, bool first, CancellationToken cancel)
    {
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        transport.Opened += () => opened.TrySetResult();
        transport.Closed += cause => opened.TrySetException(new InvalidOperationException($"closed: {cause}"));
        transport.Open();
        await opened.Task.WaitAsync(cancel);
        connected = true;

        await Request(new ConnectRequest(GameVersion, nickname), m => m is ConnectAccepted, cancel);
        ClientMessage enter = first
            ? new CreateRoomRequest(room, new RoomOptions(MaxPlayers: 5), AutoCleanUp: true)
            : new JoinRoomRequest(room, AutoCleanUp: true);
        var answer = await Request(enter, m => m is RoomJoined or JoinRoomFailed or CreateRoomFailed, cancel);
        if (answer is not RoomJoined)
            throw new InvalidOperationException($"{nickname} could not enter {room}: {answer}");
    }

    public Task SendAsync(long timestamp)
    {
        Volatile.Write(ref lastSent, Environment.TickCount64);
        transport.Send(new RpcRequest(SceneView, Method, RpcTarget.All,
            [RpcArg.Of((int)(timestamp >> 32)), RpcArg.Of((int)timestamp)]));
        return Task.CompletedTask;
    }

    /// <summary>Like the game's room client: an idle link says it is alive, or the service drops it.</summary>
    public void KeepAliveIfIdle()
    {
        if (connected && Environment.TickCount64 - Volatile.Read(ref lastSent) >= KeepAliveInterval.TotalMilliseconds)
        {
            Volatile.Write(ref lastSent, Environment.TickCount64);
            transport.Send(new KeepAlive());
        }
    }

    private async Task<ServerMessage> Request(ClientMessage message, Func<ServerMessage, bool> match, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<ServerMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        awaitedMatch = match;
        awaited = answer;
        Volatile.Write(ref lastSent, Environment.TickCount64);
        transport.Send(message);
        try
        {
            return await answer.Task.WaitAsync(cancel);
        }
        finally
        {
            awaited = null;
        }
    }

    private void OnReceived(ServerMessage message)
    {
        if (message is RpcEvent { Method: Method, Args: [var hi, var lo] })
        {
            Received?.Invoke(((long)hi.Int << 32) | (uint)lo.Int);
            return;
        }
        if (awaited is { } waiting && awaitedMatch!(message))
            waiting.TrySetResult(message);
    }

    private static RpcEvent Relayed(long timestamp) =>
        new(1, SceneView, Method, RpcTarget.All, [RpcArg.Of((int)(timestamp >> 32)), RpcArg.Of((int)timestamp)]);

    public ValueTask DisposeAsync()
    {
        transport.Dispose();
        return ValueTask.CompletedTask;
    }
}

using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>
/// A hand-driven WebSocket speaking the SignalR MessagePack protocol, for what a well-behaved client never does:
/// write garbage, go silent, or drop the socket without a close.
/// </summary>
public sealed class RawHubSocket : IAsyncDisposable
{
    private static readonly MessagePackHubProtocol Protocol = new();
    private readonly ClientWebSocket socket = new();
    private readonly CancellationTokenSource stop = new();
    private static int named;
    private readonly List<ServerMessage> received = new();
    private readonly List<string> tokens = new();
    private Task readLoop = Task.CompletedTask;

    public bool Closed { get; private set; }

    public IReadOnlyList<ServerMessage> Received { get { lock (received) return received.ToArray(); } }

    /// <summary>Leaderboard tokens the server handed this connection.</summary>
    public IReadOnlyList<string> Tokens { get { lock (received) return tokens.ToArray(); } }

    /// <summary>A name no other socket of this test run connects as (the server holds each name once).</summary>
    public static string UniqueName(string prefix = "raw") => $"{prefix}-{Interlocked.Increment(ref named)}";

    /// <param name="headers">Headers of the upgrade request (who the player is).</param>
    /// <param name="sendBuffer">The socket's send buffer in bytes, when it matters what this side can hold back.</param>
    public static async Task<RawHubSocket> ConnectAsync(Uri server, IReadOnlyDictionary<string, string>? headers = null, int? sendBuffer = null)
    {
        var raw = new RawHubSocket();
        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
            raw.socket.Options.SetRequestHeader(name, value);
        raw.socket.Options.CollectHttpResponseDetails = true;
        var ws = new UriBuilder(new Uri(server, SignalRTransportOptions.Default.HubPath)) { Scheme = "ws" }.Uri;
        using var timeout = new CancellationTokenSource(Poll.DefaultLimit);
        if (sendBuffer is { } bytes)
        {
            using var handler = new SocketsHttpHandler
            {
                ConnectCallback = async (context, cancel) =>
                {
                    var tcp = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { SendBufferSize = bytes };
                    await tcp.ConnectAsync(context.DnsEndPoint, cancel);
                    return new System.Net.Sockets.NetworkStream(tcp, ownsSocket: true);
                },
            };
            await raw.socket.ConnectAsync(ws, new HttpMessageInvoker(handler, disposeHandler: false), timeout.Token);
        }
        else
        {
            await raw.socket.ConnectAsync(ws, timeout.Token);
        }
        await raw.socket.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e"),
            WebSocketMessageType.Text, true, timeout.Token);
        var buffer = new byte[256];
        var answer = await raw.socket.ReceiveAsync(buffer, timeout.Token);
        var text = Encoding.UTF8.GetString(buffer, 0, answer.Count);
        Assert.Equal("{}\u001e", text);
        raw.readLoop = raw.ReadLoopAsync();
        return raw;
    }

    /// <summary>Sends bytes as they are, in one binary WebSocket message.</summary>
    public Task SendBytesAsync(byte[] bytes) =>
        socket.SendAsync(bytes, WebSocketMessageType.Binary, true, stop.Token);

    /// <summary>Sends a SignalR ping, as a live client does; the server only times out clients that have pinged.</summary>
    public Task SendPingAsync() => SendBytesAsync(Protocol.GetMessageBytes(PingMessage.Instance).ToArray());

    /// <summary>A hub message as the MessagePack protocol frames it.</summary>
    public static byte[] Encode(HubMessage message) => Protocol.GetMessageBytes(message).ToArray();

    /// <summary>Sends one room message through the hub's Send method.</summary>
    public Task SendAsync(ClientMessage message) => SendFrameAsync(RoomWire.Serialize(message));

    /// <summary>Sends arbitrary frame bytes through the hub's Send method.</summary>
    public Task SendFrameAsync(byte[] frame) => SendInvocationAsync(SignalRRoomTransport.ServerMethod, [frame]);

    /// <summary>Calls any hub method with any arguments, well-formed at the SignalR level.</summary>
    public Task SendInvocationAsync(string method, object?[] arguments) =>
        SendBytesAsync(Protocol.GetMessageBytes(new InvocationMessage(method, arguments)).ToArray());

    /// <summary>Connects at the protocol level and creates or joins <paramref name="room"/>; returns the local actor.</summary>
    public async Task<int> EnterRoomAsync(string room, bool create, string version = "v-test")
    {
        await SendAsync(new ConnectRequest(version, UniqueName()));
        await WaitForAsync<ConnectAccepted>();
        await SendAsync(create
            ? new CreateRoomRequest(room, new RoomOptions(MaxPlayers: 5), AutoCleanUp: true)
            : new JoinRoomRequest(room, AutoCleanUp: true));
        return (await WaitForAsync<RoomJoined>()).LocalActor;
    }

    public async Task<T> WaitForAsync<T>() where T : ServerMessage
    {
        T? found = null;
        await Poll.UntilAsync(() => (found = Received.OfType<T>().FirstOrDefault()) is not null, $"a {typeof(T).Name} on the raw socket");
        return found!;
    }

    /// <summary>Drops the socket without a close handshake, as a crash or a pulled cable would.</summary>
    public void Abort() => socket.Abort();

    /// <summary>The status of the upgrade answer (101 when it was accepted).</summary>
    public System.Net.HttpStatusCode UpgradeStatus => socket.HttpStatusCode;

    private async Task ReadLoopAsync()
    {
        var buffer = new ArrayBufferWriter<byte>();
        var chunk = new byte[8192];
        var binder = new FrameBinder();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var result = await socket.ReceiveAsync(chunk, stop.Token);
                if (result.MessageType == WebSocketMessageType.Close) break;
                buffer.Write(chunk.AsSpan(0, result.Count));
                var sequence = new ReadOnlySequence<byte>(buffer.WrittenMemory);
                while (Protocol.TryParseMessage(ref sequence, binder, out var message))
                {
                    if (message is InvocationMessage { Target: SignalRRoomTransport.ClientMethod } invocation)
                    {
                        var frame = RoomWire.DeserializeServer((byte[])invocation.Arguments[0]!);
                        lock (received) received.Add(frame);
                    }
                    else if (message is InvocationMessage { Target: LeaderboardTokenSlot.ClientMethod } token)
                    {
                        lock (received) tokens.Add((string)token.Arguments[0]!);
                    }
                }
                var rest = sequence.ToArray();
                buffer.Clear();
                buffer.Write(rest);
            }
        }
        catch (Exception) when (stop.IsCancellationRequested || socket.State != WebSocketState.Open) { }
        catch (WebSocketException) { }
        Closed = true;
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        socket.Abort();
        await readLoop;
        socket.Dispose();
        stop.Dispose();
    }

    private sealed class FrameBinder : IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            [methodName == LeaderboardTokenSlot.ClientMethod ? typeof(string) : typeof(byte[])];

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}

using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.LoadTest.Floods;

/// <summary>
/// The room hub spoken at the socket: a WebSocket from a chosen loopback address, the SignalR handshake and
/// MessagePack messages written as they are, so a flood can send what the SignalR client never would (pings at
/// will, stream items, a JSON handshake, many calls in one WebSocket message).
/// </summary>
public sealed class RawSocket : IAsyncDisposable
{
    private static readonly MessagePackHubProtocol Protocol = new();
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource<string> _token = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _reading = Task.CompletedTask;

    private RawSocket()
    {
    }

    /// <summary>Room frames the server sent, decoded, on the reading thread.</summary>
    public event Action<ServerMessage>? Received;

    public bool IsOpen => _socket.State == WebSocketState.Open && !_reading.IsCompleted;

    /// <summary>Opens the socket from <paramref name="source"/> and shakes hands in <paramref name="protocol"/>; throws when refused.</summary>
    public static async Task<RawSocket> ConnectAsync(Uri server, IPAddress source, CancellationToken cancel, string protocol = "messagepack")
    {
        var raw = new RawSocket();
        try
        {
            var ws = new UriBuilder(new Uri(server, SignalRTransportOptions.Default.HubPath)) { Scheme = "ws" }.Uri;
            await raw._socket.ConnectAsync(ws, LoopbackSource.Invoker(source), cancel);
            await raw._socket.SendAsync(Encoding.UTF8.GetBytes($"{{\"protocol\":\"{protocol}\",\"version\":1}}\u001e"),
                WebSocketMessageType.Text, true, cancel);
            var buffer = new byte[256];
            var answer = await raw._socket.ReceiveAsync(buffer, cancel);
            if (answer.MessageType == WebSocketMessageType.Close || Encoding.UTF8.GetString(buffer, 0, answer.Count) != "{}\u001e")
                throw new InvalidOperationException("handshake refused");
            raw._reading = raw.ReadLoopAsync();
            return raw;
        }
        catch
        {
            await raw.DisposeAsync();
            throw;
        }
    }

    /// <summary>Encodes one hub message.</summary>
    public static byte[] Encode(HubMessage message) => Protocol.GetMessageBytes(message).ToArray();

    /// <summary>A call of the hub method that takes room frames.</summary>
    public static byte[] Frame(ClientMessage message) =>
        Encode(new InvocationMessage(SignalRRoomTransport.ServerMethod, [RoomWire.Serialize(message)]));

    /// <summary>Several messages back to back in one WebSocket message, as SignalR allows.</summary>
    public static byte[] Repeat(byte[] message, int times)
    {
        var all = new byte[message.Length * times];
        for (var i = 0; i < times; i++)
            message.CopyTo(all, i * message.Length);
        return all;
    }

    public Task SendAsync(byte[] messages, CancellationToken cancel) =>
        _socket.SendAsync(messages, WebSocketMessageType.Binary, true, cancel);

    public Task SendAsync(ClientMessage message, CancellationToken cancel) => SendAsync(Frame(message), cancel);

    /// <summary>The leaderboard token the server hands a connection after its connect.</summary>
    public Task<string> TokenAsync(CancellationToken cancel) => _token.Task.WaitAsync(TimeSpan.FromSeconds(10), cancel);

    private async Task ReadLoopAsync()
    {
        var buffer = new ArrayBufferWriter<byte>();
        var chunk = new byte[16384];
        var binder = new Binder();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var result = await _socket.ReceiveAsync(chunk, _stop.Token);
                if (result.MessageType == WebSocketMessageType.Close) break;
                buffer.Write(chunk.AsSpan(0, result.Count));
                if (!result.EndOfMessage) continue;
                var sequence = new ReadOnlySequence<byte>(buffer.WrittenMemory);
                while (Protocol.TryParseMessage(ref sequence, binder, out var message))
                {
                    if (message is InvocationMessage { Target: SignalRRoomTransport.ClientMethod, Arguments: [byte[] frame] })
                        Received?.Invoke(RoomWire.DeserializeServer(frame));
                    else if (message is InvocationMessage { Target: LeaderboardTokenSlot.ClientMethod, Arguments: [string token] })
                        _token.TrySetResult(token);
                }
                var rest = sequence.ToArray();
                buffer.Clear();
                buffer.Write(rest);
            }
        }
        catch (Exception)
        {
            // Closed by the server or by us.
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _socket.Abort();
        try { await _reading; } catch (Exception) { }
        _socket.Dispose();
        _stop.Dispose();
    }

    private sealed class Binder : IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            methodName == LeaderboardTokenSlot.ClientMethod ? [typeof(string)] : [typeof(byte[])];

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}

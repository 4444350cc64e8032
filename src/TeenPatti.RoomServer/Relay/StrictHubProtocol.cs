using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// SignalR's MessagePack protocol, except that a message naming no hub method or carrying the wrong arguments is
/// a malformed frame: SignalR would only answer it with an error and read on, and such frames never reach the
/// room service's rate limit. Throwing here makes SignalR close that connection. Every message a connection sends
/// (room frames, leave calls, pings, anything) also takes from one allowance per connection. Each message past it is
/// handed on as a call of <see cref="RoomHub.RateLimited"/>: the first tells the client why it is closed and closes
/// it, and as that call returns only once the connection is cut, SignalR reads no further of it meanwhile (an
/// error here would have SignalR close gracefully, reading and dropping whatever the client sent for seconds); what
/// follows goes unparsed. The room service's own limit on room frames comes on top.
/// </summary>
public sealed class StrictHubProtocol : IHubProtocol
{
    /// <summary>The protocol's name in the handshake; the only one the hub speaks.</summary>
    public const string ProtocolName = "messagepack";

    private readonly MessagePackHubProtocol _inner = new();
    // SignalR parses each connection's messages with a binder of its own, one message at a time: the binder
    // stands for the connection here, and its allowance goes when it does.
    private readonly ConditionalWeakTable<IInvocationBinder, Allowance> _allowances = new();
    private readonly ConditionalWeakTable<IInvocationBinder, Allowance>.CreateValueCallback _newAllowance;
    private readonly TimeProvider _time;
    private readonly double _burst;
    private readonly double _perTick;

    public StrictHubProtocol(RoomServerOptions options, TimeProvider time)
    {
        _time = time;
        _burst = options.MessageBurst;
        _perTick = options.MessagesPerSecond / time.TimestampFrequency;
        _newAllowance = _ => new Allowance(_burst, _time.GetTimestamp());
    }

    public string Name => _inner.Name;

    public int Version => _inner.Version;

    public TransferFormat TransferFormat => _inner.TransferFormat;

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        var allowance = _allowances.GetValue(binder, _newAllowance);
        if (allowance.Spent)
        {
            // The connection is on its way out. All that SignalR has read of it is taken unparsed as one more
            // rate-limited call: that call waits for the cut like the first (so SignalR reads no further till then),
            // and after the cut what SignalR still holds goes in a call or two instead of a call per message.
            message = null;
            if (input.IsEmpty) return false;
            input = input.Slice(input.End);
            message = new InvocationMessage(nameof(RoomHub.RateLimited), []);
            return true;
        }
        if (!_inner.TryParseMessage(ref input, binder, out message)) return false;
        if (!allowance.TryTake(_time.GetTimestamp(), _burst, _perTick))
        {
            allowance.Spent = true;
            message = new InvocationMessage(nameof(RoomHub.RateLimited), []);
            return true;
        }
        return message switch
        {
            InvocationBindingFailureMessage failure => throw new InvalidDataException(
                $"Unusable call of '{failure.Target}'.", failure.BindingFailure.SourceException),
            // Clients of the room hub only call and ping; streams and results have no place here. An item for a
            // stream the hub does not know arrives as a binding failure, which SignalR would only log.
            StreamBindingFailureMessage or StreamItemMessage or CompletionMessage or StreamInvocationMessage or CancelInvocationMessage =>
                throw new InvalidDataException($"Unexpected {message.GetType().Name} from a client."),
            _ => true,
        };
    }

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => _inner.WriteMessage(message, output);

    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => _inner.GetMessageBytes(message);

    public bool IsVersionSupported(int version) => _inner.IsVersionSupported(version);

    /// <summary>A token bucket; one connection's messages are parsed one at a time, so it needs no lock.</summary>
    private sealed class Allowance
    {
        private double _tokens;
        private long _last;

        /// <summary>Whether a message went past it: the connection is closed for that, and nothing more of it counts.</summary>
        public bool Spent { get; set; }

        public Allowance(double burst, long now)
        {
            _tokens = burst;
            _last = now;
        }

        public bool TryTake(long now, double burst, double perTick)
        {
            _tokens = Math.Min(burst, _tokens + ((now - _last) * perTick));
            _last = now;
            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }
    }
}

using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace TeenPatti.RoomServer.Relay;

/// <summary>
/// SignalR's MessagePack protocol, except that a message naming no hub method or carrying the wrong arguments is
/// a malformed frame: SignalR would only answer it with an error and read on, and such frames never reach the
/// room service's rate limit. Throwing here makes SignalR close that connection.
/// </summary>
public sealed class StrictHubProtocol : IHubProtocol
{
    private readonly MessagePackHubProtocol _inner = new();

    public string Name => _inner.Name;

    public int Version => _inner.Version;

    public TransferFormat TransferFormat => _inner.TransferFormat;

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        if (!_inner.TryParseMessage(ref input, binder, out message)) return false;
        return message switch
        {
            InvocationBindingFailureMessage failure => throw new InvalidDataException(
                $"Unusable call of '{failure.Target}'.", failure.BindingFailure.SourceException),
            // Clients of the room hub only call and ping; streams and results have no place here.
            StreamItemMessage or CompletionMessage or StreamInvocationMessage or CancelInvocationMessage =>
                throw new InvalidDataException($"Unexpected {message.GetType().Name} from a client."),
            _ => true,
        };
    }

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => _inner.WriteMessage(message, output);

    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => _inner.GetMessageBytes(message);

    public bool IsVersionSupported(int version) => _inner.IsVersionSupported(version);
}

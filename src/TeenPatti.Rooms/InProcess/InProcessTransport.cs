using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Server;

namespace TeenPatti.Rooms.InProcess;

/// <summary>
/// A client's link to an <see cref="InProcessRoomHost"/>. Every message goes through the real serializer, so a
/// test sees what the wire would carry, unless the host passes messages as objects. Tests can delay either direction, drop the link (both sides told at
/// once) or make it go silent (both sides find out only through their keep-alive time-outs).
/// </summary>
public sealed class InProcessTransport : IRoomTransport
{
    private readonly InProcessRoomHost _host;
    private readonly DelayedPipe _upstream;
    private readonly DelayedPipe _downstream;
    private int _state; // 0 new, 1 open, 2 closed

    internal InProcessTransport(InProcessRoomHost host, ConnectionId id)
    {
        _host = host;
        Id = id;
        _upstream = new DelayedPipe(host.Time);
        _downstream = new DelayedPipe(host.Time);
    }

    /// <inheritdoc/>
    public event Action? Opened;

    /// <inheritdoc/>
    public event Action<ServerMessage>? Received;

    /// <inheritdoc/>
    public event Action<DisconnectCause>? Closed;

    /// <summary>This link's connection id at the host, "inproc-" and a number.</summary>
    public ConnectionId Id { get; }

    /// <summary>How long a message from the client takes to reach the service.</summary>
    public TimeSpan UpstreamDelay
    {
        get => _upstream.Delay;
        set => _upstream.Delay = value;
    }

    /// <summary>How long a message from the service takes to reach the client.</summary>
    public TimeSpan DownstreamDelay
    {
        get => _downstream.Delay;
        set => _downstream.Delay = value;
    }

    /// <summary>True once the link went silent: nothing passes either way any more.</summary>
    public bool IsSilent { get; private set; }

    /// <summary>True between <see cref="Open"/> and the close of the link, from either side.</summary>
    public bool IsOpen => Volatile.Read(ref _state) == 1;

    /// <summary>Connects to the host and raises <see cref="Opened"/> before returning, or <see cref="Closed"/> when the host is down; a second call does nothing.</summary>
    public void Open()
    {
        if (_host.IsDown)
        {
            if (Interlocked.CompareExchange(ref _state, 2, 0) == 0)
            {
                Closed?.Invoke(DisconnectCause.ConnectFailed);
            }

            return;
        }

        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0)
        {
            return;
        }

        _host.Attach(this);
        Opened?.Invoke();
    }

    /// <summary>Posts the message to the service after <see cref="UpstreamDelay"/>, serialized unless the host passes objects; dropped when the link is not open or is silent.</summary>
    public void Send(ClientMessage message)
    {
        if (!IsOpen || IsSilent)
        {
            return;
        }

        if (!_host.SerializeMessages)
        {
            var copy = Snapshot(message);
            _upstream.Post(() => _host.Core.Receive(Id, copy));
            return;
        }

        var frame = RoomWire.Serialize(message);
        _upstream.Post(() => _host.Core.ReceiveFrame(Id, frame));
    }

    /// <summary>Sends raw bytes as one frame, as a broken or hostile client might.</summary>
    public void SendRaw(byte[] frame)
    {
        if (IsOpen && !IsSilent)
        {
            _upstream.Post(() => _host.Core.ReceiveFrame(Id, frame));
        }
    }

    /// <inheritdoc/>
    public void Close() => End(DisconnectCause.ClientRequest, DisconnectCause.ClientRequest);

    /// <summary>The socket closes underneath: the service and the client both hear of it at once.</summary>
    public void Drop() => End(DisconnectCause.ConnectionLost, DisconnectCause.ConnectionLost);

    /// <summary>The link goes quiet without closing: nothing passes either way from now on, and nobody is told.</summary>
    public void GoSilent()
    {
        IsSilent = true;
        _upstream.Clear();
        _downstream.Clear();
    }

    /// <summary>Closes the link as <see cref="Close"/> does when it is open.</summary>
    public void Dispose()
    {
        if (IsOpen)
        {
            Close();
        }

        _upstream.Dispose();
        _downstream.Dispose();
    }

    internal void FromService(ServerFrame frame)
    {
        if (IsSilent)
        {
            return;
        }

        if (!_host.SerializeMessages)
        {
            // What the service sends is built for the send and never changed after, so receivers can share it.
            var message = frame.Message;
            _downstream.Post(() =>
            {
                if (IsOpen)
                {
                    Received?.Invoke(message);
                }
            });
            return;
        }

        var payload = frame.Payload;
        _downstream.Post(() =>
        {
            if (IsOpen)
            {
                Received?.Invoke(RoomWire.DeserializeServer(payload));
            }
        });
    }

    internal void ClosedByService(DisconnectCause cause)
    {
        if (IsSilent)
        {
            return;
        }

        // After whatever the service sent before (its goodbye).
        _downstream.Post(() =>
        {
            if (Interlocked.Exchange(ref _state, 2) == 1)
            {
                _host.Detach(this);
                Closed?.Invoke(cause);
            }
        });
    }

    // The wire takes its copy when the message is sent; so does this.
    private static ClientMessage Snapshot(ClientMessage message) => message switch
    {
        RpcRequest rpc => rpc with { Args = rpc.Args?.ToArray()! },
        InstantiateRequest instantiate => instantiate with { Data = instantiate.Data?.ToArray()! },
        _ => message,
    };

    private void End(DisconnectCause serviceCause, DisconnectCause clientCause)
    {
        if (Interlocked.Exchange(ref _state, 2) != 1)
        {
            return;
        }

        _upstream.Clear();
        _downstream.Clear();
        // Over a silent link not even the close gets through: the service finds out by its keep-alive check.
        if (!IsSilent)
        {
            _host.Core.Disconnect(Id, serviceCause);
        }

        _host.Detach(this);
        Closed?.Invoke(clientCause);
    }
}

using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Options;

namespace TeenPatti.RoomServer.Hosting;

/// <summary>
/// Kestrel's socket transport with the per-address socket rate applied at accept: a socket past its address's rate
/// is reset right there, before Kestrel makes a connection of it (pipes, buffers, a read posted, the connection
/// middleware scheduled). Under an abuser that reconnects as fast as it is cut, that per-socket work was most of
/// what the server spent. So is every socket past the rate of new sockets over all: under a flood from many
/// addresses, each within its own rate, answering each one 503 took more than the rooms did.
/// Endpoints other than IP ones (Unix sockets, handles) go to Kestrel's own transport.
/// </summary>
public sealed class MeteredSocketTransport : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    private readonly AddressRates _rates;
    private readonly ConnectionAdmission _admission;
    private readonly SocketTransportOptions _options;
    private readonly SocketTransportFactory _fallback;
    private readonly ILoggerFactory _loggers;

    public MeteredSocketTransport(AddressRates rates, ConnectionAdmission admission, IOptions<SocketTransportOptions> options, ILoggerFactory loggers)
    {
        _rates = rates;
        _admission = admission;
        _options = options.Value;
        _loggers = loggers;
        _fallback = new SocketTransportFactory(options, loggers);
    }

    public bool CanBind(EndPoint endpoint) => endpoint is IPEndPoint || _fallback.CanBind(endpoint);

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        if (endpoint is not IPEndPoint)
            return _fallback.BindAsync(endpoint, cancellationToken);

        var socket = _options.CreateBoundListenSocket(endpoint);
        try
        {
            socket.Listen(_options.Backlog);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        var contexts = new SocketConnectionContextFactory(new SocketConnectionFactoryOptions
        {
            IOQueueCount = _options.IOQueueCount,
            WaitForDataBeforeAllocatingBuffer = _options.WaitForDataBeforeAllocatingBuffer,
            MaxReadBufferSize = _options.MaxReadBufferSize,
            MaxWriteBufferSize = _options.MaxWriteBufferSize,
            UnsafePreferInlineScheduling = _options.UnsafePreferInlineScheduling,
        }, _loggers.CreateLogger<MeteredSocketTransport>());
        return new ValueTask<IConnectionListener>(new Listener(socket, contexts, _rates, _admission, _options.NoDelay));
    }

    private sealed class Listener : IConnectionListener
    {
        private readonly Socket _socket;
        private readonly SocketConnectionContextFactory _contexts;
        private readonly AddressRates _rates;
        private readonly ConnectionAdmission _admission;
        private readonly bool _noDelay;

        public Listener(Socket socket, SocketConnectionContextFactory contexts, AddressRates rates, ConnectionAdmission admission, bool noDelay)
        {
            _socket = socket;
            _contexts = contexts;
            _rates = rates;
            _admission = admission;
            _noDelay = noDelay;
            // Port 0 binds become a real port here, which Kestrel reads back.
            EndPoint = socket.LocalEndPoint!;
        }

        public EndPoint EndPoint { get; }

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                Socket accepted;
                try
                {
                    accepted = await _socket.AcceptAsync(cancellationToken);
                }
                catch (ObjectDisposedException)
                {
                    return null; // Unbound.
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.OperationAborted)
                {
                    return null;
                }
                catch (SocketException)
                {
                    // The peer went before we took it (reset in the backlog): take the next.
                    continue;
                }

                // A look at the rate over all first (free while it is spent), the address's own rate, then the share
                // taken, so that an address past its own rate takes nothing from the others.
                if (_admission.TurningAway
                    || (accepted.RemoteEndPoint is IPEndPoint remote && !_rates.AdmitSocket(remote.Address))
                    || !_admission.AdmitSocket())
                {
                    // A reset frees the socket at once on both ends; a close would leave it in TIME_WAIT here.
                    RefusedSocket.MarkForReset(accepted);
                    accepted.Dispose();
                    continue;
                }

                if (_noDelay)
                    accepted.NoDelay = true;
                return _contexts.Create(accepted);
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            _socket.Dispose();
            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            _socket.Dispose();
            _contexts.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

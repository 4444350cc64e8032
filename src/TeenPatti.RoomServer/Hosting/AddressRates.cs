using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Connections;

namespace TeenPatti.RoomServer.Hosting;

/// <summary>
/// How fast one remote address may open sockets and send HTTP requests. An address past either is turned away at
/// the cheapest point there is: a socket closed before a byte of it is read, a request answered 429 with its
/// connection closed (so going on costs it a new socket, which the first limit meters). Caps on connections held
/// do not stop an abuser that opens, is cut and opens again; this does, before the work of a handshake.
/// </summary>
public sealed class AddressRates : IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress>? _sockets;
    private readonly PartitionedRateLimiter<IPAddress>? _requests;

    public AddressRates(RoomServerOptions options)
    {
        // Like the per-address caps, off when those are (every client from one machine, as in a load test).
        if (options.MaxConnectionsPerAddress <= 0) return;
        _sockets = Limiter(options.SocketBurstPerAddress, options.SocketsPerSecondPerAddress);
        _requests = Limiter(options.RequestBurstPerAddress, options.RequestsPerSecondPerAddress);
    }

    /// <summary>True when sockets are metered (Kestrel connection middleware is needed).</summary>
    public bool MetersSockets => _sockets is not null;

    /// <summary>Kestrel connection middleware: a socket past its address's rate is closed unread.</summary>
    public Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        using var lease = _sockets!.AttemptAcquire(address);
        return lease.IsAcquired ? next(connection) : RefusedSocket.Drop(connection);
    }

    /// <summary>Request middleware: a request past its address's rate gets 429 and its connection is closed.</summary>
    public Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (_requests is null) return next(context);
        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        using var lease = _requests.AttemptAcquire(address);
        if (lease.IsAcquired) return next(context);
        context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
        context.Response.Headers.RetryAfter = "1";
        context.Response.Headers.Connection = "close";
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        _sockets?.Dispose();
        _requests?.Dispose();
    }

    // One token bucket per address; the limiter drops an address's bucket once it has been idle a while.
    private static PartitionedRateLimiter<IPAddress>? Limiter(int burst, double perSecond) =>
        burst <= 0 || perSecond <= 0
            ? null
            : PartitionedRateLimiter.Create<IPAddress, IPAddress>(address => RateLimitPartition.GetTokenBucketLimiter(address,
                _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = burst,
                    TokensPerPeriod = Math.Max(1, (int)Math.Round(perSecond / 10)),
                    ReplenishmentPeriod = TimeSpan.FromSeconds(Math.Max(1, Math.Round(perSecond / 10)) / perSecond),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
}

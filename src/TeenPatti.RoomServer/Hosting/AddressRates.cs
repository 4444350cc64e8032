using System.Net;
using System.Threading.RateLimiting;

namespace TeenPatti.RoomServer.Hosting;

/// <summary>
/// How fast one remote address may open sockets and send HTTP requests. An address past either is turned away at
/// the cheapest point there is: a socket reset as it is accepted, a request answered 429 with its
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

    /// <summary>True when sockets are metered (the server's transport then asks <see cref="AdmitSocket"/> at accept).</summary>
    public bool MetersSockets => _sockets is not null;

    /// <summary>Whether one more socket from <paramref name="address"/> is within its rate; called once per accept.</summary>
    public bool AdmitSocket(IPAddress address)
    {
        if (_sockets is null) return true;
        using var lease = _sockets.AttemptAcquire(address);
        return lease.IsAcquired;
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
                _ => TokenBuckets.Options(burst, perSecond, topUpsPerSecond: 10)));
}

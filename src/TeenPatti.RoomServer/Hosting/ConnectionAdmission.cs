using System.Collections.Concurrent;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Connections;

namespace TeenPatti.RoomServer.Hosting;

/// <summary>
/// Counts connections, over all and per remote address, and refuses one more at a cap. As middleware before the
/// room hub it answers 503 before the upgrade (a WebSocket request lasts as long as its connection, so the count is
/// the requests in flight); as Kestrel connection middleware it closes a socket past the cap for its address.
/// New sockets may also be metered over all addresses, as they are accepted (<see cref="AdmitSocket"/>): what a
/// room connection keeps lives long enough to be copied by the collector, so thousands arriving at once (many
/// addresses, each within its cap) paused every room.
/// </summary>
public sealed class ConnectionAdmission : IDisposable
{
    /// <summary>Service key of the instance that counts every socket at Kestrel's door.</summary>
    public const string SocketsKey = "sockets";

    private readonly ConcurrentDictionary<IPAddress, int> _perAddress = new();
    private readonly int _max;
    private readonly int _maxPerAddress;
    private readonly TokenBucketRateLimiter? _rate;
    private int _count;

    /// <param name="burst">New sockets admitted at once over all addresses; 0 for no rate.</param>
    /// <param name="perSecond">New sockets admitted a second over all addresses once the burst is spent.</param>
    public ConnectionAdmission(int max, int maxPerAddress, int burst = 0, double perSecond = 0)
    {
        _max = max;
        _maxPerAddress = maxPerAddress;
        if (burst > 0 && perSecond > 0)
        {
            // Topped up a hundred times a second, so admissions come spread out rather than in clumps.
            _rate = new TokenBucketRateLimiter(TokenBuckets.Options(burst, perSecond, topUpsPerSecond: 100));
        }
    }

    /// <summary>Connections at once, over all addresses.</summary>
    public int Max => _max;

    /// <summary>Connections at once from one address; 0 for no cap.</summary>
    public int MaxPerAddress => _maxPerAddress;

    /// <summary>True when new sockets are metered over all addresses.</summary>
    public bool MetersSockets => _rate is not null;

    /// <summary>True while the rate over all addresses has nothing left: a new socket now would be refused.</summary>
    public bool TurningAway
    {
        get
        {
            if (_rate is null) return false;
            // Asking for no permit only looks, and hands back a shared lease either way.
            using var lease = _rate.AttemptAcquire(0);
            return !lease.IsAcquired;
        }
    }

    /// <summary>
    /// Takes one new socket's share of the rate over all addresses, as it is accepted; false when none is left.
    /// Taken later, at the room hub's door, the share left the accept loop a window in which every socket got in
    /// (a peek saw the rate not yet spent), only to be answered 503 after Kestrel had made a connection of it.
    /// </summary>
    public bool AdmitSocket() => _rate is null || Admitted(_rate);

    /// <summary>Connections admitted and still open.</summary>
    public int Count => Volatile.Read(ref _count);

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        if (!TryEnter(address))
        {
            Refuse(context);
            return;
        }

        try
        {
            await next(context);
        }
        finally
        {
            Exit(address);
        }
    }

    private static bool Admitted(RateLimiter rate)
    {
        using var lease = rate.AttemptAcquire();
        return lease.IsAcquired;
    }

    private static void Refuse(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        context.Response.Headers.RetryAfter = "5";
        // Knocking again costs a new socket, which the per-address rate meters.
        context.Response.Headers.Connection = "close";
    }

    /// <summary>Kestrel connection middleware: a connection past its address's cap is closed before it is read.</summary>
    public async Task OnConnectionAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (!TryEnter(address))
        {
            await RefusedSocket.Drop(connection);
            return;
        }

        try
        {
            await next(connection);
        }
        finally
        {
            Exit(address);
        }
    }

    internal bool TryEnter(IPAddress address)
    {
        if (Interlocked.Increment(ref _count) > _max)
        {
            Interlocked.Decrement(ref _count);
            return false;
        }

        if (_maxPerAddress <= 0)
        {
            return true;
        }

        while (true)
        {
            if (_perAddress.TryGetValue(address, out var held))
            {
                if (held >= _maxPerAddress)
                {
                    Interlocked.Decrement(ref _count);
                    return false;
                }

                if (_perAddress.TryUpdate(address, held + 1, held))
                {
                    return true;
                }
            }
            else if (_perAddress.TryAdd(address, 1))
            {
                return true;
            }
        }
    }

    internal void Exit(IPAddress address)
    {
        Interlocked.Decrement(ref _count);
        if (_maxPerAddress <= 0)
        {
            return;
        }

        while (true)
        {
            var held = _perAddress[address];
            // An address with nothing open is forgotten, so the table is as small as the addresses connected.
            if (held == 1
                ? _perAddress.TryRemove(new KeyValuePair<IPAddress, int>(address, 1))
                : _perAddress.TryUpdate(address, held - 1, held))
            {
                return;
            }
        }
    }

    public void Dispose() => _rate?.Dispose();
}

using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace TeenPatti.RoomServer.Hosting;

/// <summary>
/// Counts connections, over all and per remote address, and refuses one more at a cap. As middleware before the
/// room hub it answers 503 before the upgrade (a WebSocket request lasts as long as its connection, so the count is
/// the requests in flight); as Kestrel connection middleware it closes a socket past the cap for its address.
/// </summary>
public sealed class ConnectionAdmission
{
    /// <summary>Service key of the instance that counts every socket at Kestrel's door.</summary>
    public const string SocketsKey = "sockets";

    private readonly ConcurrentDictionary<IPAddress, int> _perAddress = new();
    private readonly int _max;
    private readonly int _maxPerAddress;
    private int _count;

    public ConnectionAdmission(int max, int maxPerAddress)
    {
        _max = max;
        _maxPerAddress = maxPerAddress;
    }

    /// <summary>Connections at once, over all addresses.</summary>
    public int Max => _max;

    /// <summary>Connections at once from one address; 0 for no cap.</summary>
    public int MaxPerAddress => _maxPerAddress;

    /// <summary>Connections admitted and still open.</summary>
    public int Count => Volatile.Read(ref _count);

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        if (!TryEnter(address))
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "5";
            // Knocking again costs a new socket, which the per-address rate meters.
            context.Response.Headers.Connection = "close";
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
}

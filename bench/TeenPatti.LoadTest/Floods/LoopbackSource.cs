using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace TeenPatti.LoadTest.Floods;

/// <summary>
/// HTTP and WebSocket clients that connect from a chosen loopback address (127.x.y.z), so that the server tells
/// the legitimate clients and each abuser apart by address and its per-address caps apply as they would on a network.
/// </summary>
public static class LoopbackSource
{
    private static readonly ConcurrentDictionary<IPAddress, HttpMessageInvoker> Invokers = new();

    /// <summary>The address of the n-th of a block of loopback addresses: 127.block.(n / 250).(1 + n % 250).</summary>
    public static IPAddress Address(int block, int n) =>
        new([127, (byte)block, (byte)(n / 250), (byte)(1 + n % 250)]);

    /// <summary>One pooled HTTP handler per source address (also what a WebSocket connects through).</summary>
    public static HttpMessageInvoker Invoker(IPAddress source) => Invokers.GetOrAdd(source, a => new HttpMessageInvoker(Handler(a)));

    public static HttpClient Client(IPAddress source) => new(Handler(source)) { Timeout = TimeSpan.FromSeconds(5) };

    private static SocketsHttpHandler Handler(IPAddress source) => new()
    {
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };
}

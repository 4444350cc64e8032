using System.Net;
using System.Net.Sockets;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>
/// A loopback TCP relay between one client and the server, so a test can do to a real connection what a network
/// does: reset it (both ends see the socket close at once) or silence it (nothing passes, nothing closes).
/// </summary>
public sealed class CuttableLink : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint server;
    private readonly CancellationTokenSource stop = new();
    private readonly List<Socket> sockets = [];
    private volatile bool silent;

    public CuttableLink(Uri server)
    {
        this.server = new IPEndPoint(IPAddress.Loopback, server.Port);
        listener.Start();
        _ = AcceptLoopAsync();
    }

    /// <summary>The address to give the client in place of the server's.</summary>
    public Uri Url => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");

    /// <summary>Resets every connection through the link, as a crash or a pulled cable seen by the peer would.</summary>
    public void Reset()
    {
        lock (sockets)
        {
            foreach (var socket in sockets)
            {
                try
                {
                    socket.LingerState = new LingerOption(true, 0);
                    socket.Close();
                }
                catch (Exception) { }
            }
            sockets.Clear();
        }
    }

    /// <summary>From now on nothing passes either way, and nothing is closed.</summary>
    public void Silence() => silent = true;

    /// <summary>The network is back: bytes pass again, on the connections made from now on.</summary>
    public void Restore() => silent = false;

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptSocketAsync(stop.Token);
                var upstream = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                client.NoDelay = true;
                await upstream.ConnectAsync(server, stop.Token);
                lock (sockets)
                {
                    sockets.Add(client);
                    sockets.Add(upstream);
                }
                _ = PumpAsync(client, upstream);
                _ = PumpAsync(upstream, client);
            }
        }
        catch (Exception) when (stop.IsCancellationRequested) { }
        catch (SocketException) { }
    }

    private async Task PumpAsync(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var read = await from.ReceiveAsync(buffer, SocketFlags.None, stop.Token);
                if (read == 0) break;
                // Silenced bytes are swallowed: the link stays open and says nothing.
                if (!silent)
                    await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None, stop.Token);
            }
            if (!silent) to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception)
        {
            // One side went away; the other follows.
            try { to.Close(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        Reset();
        stop.Dispose();
    }
}

using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace TeenPatti.RoomServer.Hosting;

/// <summary>
/// A socket turned away at Kestrel's door ends with a reset rather than a graceful close: the kernel frees it at
/// once instead of keeping it in TIME_WAIT for a minute, which under a flood of refused sockets left tens of
/// thousands of them in the connection tables every lookup walks.
/// </summary>
public static class RefusedSocket
{
    /// <summary>Marks the connection's socket to be reset when Kestrel closes it; returns the completed task to return.</summary>
    public static Task Drop(ConnectionContext connection)
    {
        if (connection.Features.Get<IConnectionSocketFeature>()?.Socket is { } socket)
            MarkForReset(socket);
        return Task.CompletedTask;
    }

    /// <summary>Makes closing <paramref name="socket"/> reset it.</summary>
    public static void MarkForReset(Socket socket)
    {
        try
        {
            socket.LingerState = new LingerOption(true, 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already reset by the peer or gone: closing is all there is.
        }
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TeenPatti.Client.Links;

/// <summary>Hands an app link to the game already running on this machine.</summary>
public static class LinkSender
{
    /// <summary>True when a running game took the link; false when none listens (this launch then runs the game).</summary>
    public static async Task<bool> TrySendAsync(int port, string link, TimeSpan timeout)
    {
        byte[] line = Encoding.UTF8.GetBytes(link + "\n");
        if (line.Length > LinkListener.MaxLinkBytes + 1 || link.Contains('\n'))
            return false;
        using var cancel = new CancellationTokenSource(timeout);
        using var client = new TcpClient(AddressFamily.InterNetwork);
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port, cancel.Token).ConfigureAwait(false);
            var stream = client.GetStream();
            await stream.WriteAsync(line, cancel.Token).ConfigureAwait(false);
            var answer = new byte[LinkListener.Ack.Length];
            int got = 0;
            while (got < answer.Length)
            {
                int read = await stream.ReadAsync(answer.AsMemory(got), cancel.Token).ConfigureAwait(false);
                if (read == 0)
                    return false;
                got += read;
            }
            return answer.AsSpan().SequenceEqual(LinkListener.Ack);
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
        {
            return false;
        }
    }
}

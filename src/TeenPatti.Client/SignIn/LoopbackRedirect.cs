/*
 * Catches the browser's return from a sign-in page with a bare TCP listener. The constructor binds
 * the port, so the address can be handed to the provider before anyone waits on it. WaitAsync then
 * takes connections one at a time, reads each request's target, answers it, and ends with the
 * first target on the expected path. Disposing stops the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TeenPatti.Client.SignIn;

/// <summary>
/// The redirect end of a native-app sign-in: a listener on a free loopback port that takes the one browser request
/// to <see cref="Uri"/> and answers it with a page telling the player to go back to the game.
/// </summary>
public sealed class LoopbackRedirect : IDisposable
{
    private const int MaxRequestBytes = 16 * 1024;
    private readonly TcpListener _listener;
    private readonly string _path;

    public LoopbackRedirect(string path)
    {
        _path = path;
        // Port 0 lets the system pick a free port, which is known only after Start; the address
        // below must therefore be built last.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Uri = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}");
    }

    public Uri Uri { get; }

    /// <summary>The full URL of the redirect the browser made; other requests (a favicon) are answered 404 and skipped.</summary>
    public async Task<string> WaitAsync(CancellationToken cancellationToken)
    {
        while (true)
        {
            using var client = await _listener.AcceptTcpClientAsync(cancellationToken);
            var stream = client.GetStream();
            string? target = await ReadTargetAsync(stream, cancellationToken);
            // The path must match whole or be followed by a query: with "/signin-callback",
            // "/signin-callback?code=x" is taken and "/signin-callback2" is not.
            bool ours = target is not null && (target == _path || target.StartsWith(_path + "?", StringComparison.Ordinal));
            await AnswerAsync(stream, ours, cancellationToken);
            if (ours)
                return $"http://127.0.0.1:{Uri.Port}{target}";
        }
    }

    public void Dispose() => _listener.Stop();

    private static async Task<string?> ReadTargetAsync(NetworkStream stream, CancellationToken cancellationToken)
    {
        var buffer = new byte[MaxRequestBytes];
        int length = 0;
        // Ten seconds cover the whole request head, so a connection that sends nothing cannot hold
        // up the browser's real one, which is served after it.
        using var slow = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        slow.CancelAfter(TimeSpan.FromSeconds(10));
        try
        {
            while (length < buffer.Length)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(length), slow.Token);
                if (read == 0)
                    break;
                length += read;
                // Searches all bytes so far, since the blank line that ends the head may be split
                // between two reads.
                if (buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8) >= 0)
                    break;
            }
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // Only the slow connection ended: null gets it a 404 and the wait goes on. The
            // caller's own cancel is not caught here.
            return null;
        }
        string head = Encoding.ASCII.GetString(buffer, 0, length);
        int end = head.IndexOf("\r\n", StringComparison.Ordinal);
        // "GET /signin-callback?code=x HTTP/1.1" gives three parts, the middle one being the
        // target; an empty connection gives one part and so null.
        string[] line = (end < 0 ? head : head[..end]).Split(' ');
        return line.Length == 3 && line[0] == "GET" ? line[1] : null;
    }

    private static async Task AnswerAsync(NetworkStream stream, bool ours, CancellationToken cancellationToken)
    {
        string body = ours
            ? "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Teen Patti</title></head>"
              + "<body style=\"background:#10241A;color:#FFF4DC;font-family:'DejaVu Sans',sans-serif;text-align:center;padding-top:20vh\">"
              + "<h1 style=\"color:#F4C95D\">Teen Patti</h1><p>You can close this tab and go back to the game.</p></body></html>"
            : "";
        string status = ours ? "200 OK" : "404 Not Found";
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        string header = $"HTTP/1.1 {status}\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {bytes.Length}\r\nCache-Control: no-store\r\nConnection: close\r\n\r\n";
        try
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), cancellationToken);
            await stream.WriteAsync(bytes, cancellationToken);
        }
        catch (IOException)
        {
            // The browser went away; the redirect it made is what counts.
        }
    }
}

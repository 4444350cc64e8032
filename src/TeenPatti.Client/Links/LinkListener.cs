/*
 * Lets a running game receive links that later launches send to it over loopback. TryStart binds
 * the port and builds the listener, whose constructor starts AcceptLoop; that loop hands each
 * connection to its own Serve task, so a slow sender does not hold up the next. Serve reads one
 * line through ReadLine, queues the callback through the post delegate and then answers. The
 * cancellation source is shared by the loop and the connections, so Dispose ends both.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace TeenPatti.Client.Links;

/// <summary>
/// Takes app links from later launches of the game on this machine: a line of text over a loopback socket,
/// answered "ok". Links reach the game thread through <c>post</c>. Only loopback is listened on, and a line is
/// at most <see cref="MaxLinkBytes"/> long.
/// </summary>
public sealed class LinkListener : IDisposable
{
    public const int MaxLinkBytes = 2048;

    /// <summary>The port games listen on unless a setting names another.</summary>
    public const int DefaultPort = 47652;
    internal static readonly byte[] Ack = "ok\n"u8.ToArray();

    private readonly TcpListener _listener;
    private readonly Action<string> _onLink;
    private readonly Action<Action> _post;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private int _disposed;

    private LinkListener(TcpListener listener, Action<string> onLink, Action<Action> post, ILogger log)
    {
        _listener = listener;
        _onLink = onLink;
        _post = post;
        _log = log;
        // Read back from the bound socket, so a request for port 0 yields the port actually
        // assigned; the listener must already be started.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Started last because the loop runs on the caller's thread until its first await and uses
        // the fields set above.
        _accepting = AcceptLoop();
    }

    /// <summary>The port listened on.</summary>
    public int Port { get; }

    /// <summary>Listens on <paramref name="port"/> (0: any free one); null when the port is taken, as by another running game.</summary>
    public static LinkListener? TryStart(int port, Action<string> onLink, Action<Action> post, ILogger? logger = null)
    {
        var log = logger ?? NullLogger.Instance;
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
        }
        catch (SocketException e)
        {
            log.LogInformation("Links are not taken on port {Port}: {Reason}", port, e.SocketErrorCode);
            return null;
        }
        return new LinkListener(listener, onLink, post, log);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        // Cancelling ends the pending accept and any reads in progress; the wait below then gives
        // the loop up to two seconds to finish.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            // Not awaited, so Serve has to catch its own connection errors.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // The five seconds cover the whole exchange, reading and answering together, not each
        // read.
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        try
        {
            var stream = client.GetStream();
            string? link = await ReadLine(stream, timeout.Token).ConfigureAwait(false);
            if (link is null)
            {
                _log.LogWarning("A forwarded link was refused: not one line of at most {Max} bytes", MaxLinkBytes);
                // Returning closes the connection without an answer, which LinkSender reports as
                // false.
                return;
            }
            _post(() => _onLink(link));
            // Sent once the callback is queued, so "ok" means the link was accepted, not that the
            // game has acted on it.
            await stream.WriteAsync(Ack, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
            _log.LogDebug(e, "A link connection ended early");
        }
    }

    private static async Task<string?> ReadLine(NetworkStream stream, CancellationToken token)
    {
        // One byte more than the limit leaves room for the newline: 2048 bytes and "\n" fit, while
        // 2049 bytes without a newline fill the buffer and give null.
        var buffer = new byte[MaxLinkBytes + 1];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (read == 0)
                return null;
            // Only the new bytes are searched. If "a" and then "b\n" arrive, the second search
            // starts at 1 and finds the newline at 2, so bytes 0 to 1 decode to "ab".
            int end = Array.IndexOf(buffer, (byte)'\n', length, read);
            length += read;
            if (end >= 0)
            {
                try
                {
                    // This encoding throws on malformed UTF-8 instead of substituting characters,
                    // and the catch below turns that into null. Trailing carriage returns go
                    // before the control character check, so a "\r\n" ending is accepted.
                    string text = new UTF8Encoding(false, true).GetString(buffer, 0, end).TrimEnd('\r');
                    return text.Any(char.IsControl) ? null : text;
                }
                catch (ArgumentException)
                {
                    return null;
                }
            }
        }
        return null;
    }
}

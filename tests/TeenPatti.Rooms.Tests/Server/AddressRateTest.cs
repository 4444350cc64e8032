using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>
/// Through the real server: an address that opens sockets or sends requests faster than it may is turned away at
/// once, and another address is served as before. (Loopback holds 127.0.0.0/8: each test address is a client.)
/// </summary>
public sealed class AddressRateTest
{
    private static readonly IPAddress Abuser = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Other = IPAddress.Parse("127.0.0.3");

    [Fact]
    public async Task Sockets_from_one_address_past_its_rate_are_reset_unread_and_another_address_is_served()
    {
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:SocketBurstPerAddress"] = "3",
            // A token every ten seconds: none comes back within the test.
            ["RoomServer:SocketsPerSecondPerAddress"] = "0.1",
        });

        var answers = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(Abuser, 0));
                await socket.ConnectAsync(IPAddress.Loopback, server.Url.Port);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                // The reset can come before the connect is seen to complete.
                answers.Add("reset");
                continue;
            }
            answers.Add(await RequestAsync(socket, close: true));
        }
        using var other = await ConnectFromAsync(Other, server.Url);

        // Reset at accept, not closed: nothing of it waits out TIME_WAIT on the server.
        Assert.Equal(["200", "200", "200", "reset"], answers);
        Assert.Equal("200", await RequestAsync(other, close: true));
    }

    [Fact]
    public async Task Requests_from_one_address_past_its_rate_get_429_and_lose_their_connection()
    {
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:RequestBurstPerAddress"] = "3",
            ["RoomServer:RequestsPerSecondPerAddress"] = "0.1",
        });
        using var socket = await ConnectFromAsync(Abuser, server.Url);

        var answers = new List<string?>();
        for (var i = 0; i < 4; i++)
            answers.Add(await RequestAsync(socket, close: false));
        using var other = await ConnectFromAsync(Other, server.Url);

        Assert.Equal(["200", "200", "200", "429"], answers);
        Assert.Null(await RequestAsync(socket, close: false));
        Assert.Equal("200", await RequestAsync(other, close: true));
    }

    private static async Task<Socket> ConnectFromAsync(IPAddress source, Uri server)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(source, 0));
        await socket.ConnectAsync(IPAddress.Loopback, server.Port);
        return socket;
    }

    /// <summary>One GET /health; the status code, or null when the server closed the socket instead, "reset" when it reset it.</summary>
    private static async Task<string?> RequestAsync(Socket socket, bool close)
    {
        using var timeout = new CancellationTokenSource(Poll.DefaultLimit);
        try
        {
            var request = "GET /health HTTP/1.1\r\nHost: x\r\n" + (close ? "Connection: close\r\n" : "") + "\r\n";
            await socket.SendAsync(Encoding.ASCII.GetBytes(request), SocketFlags.None, timeout.Token);
            var head = new StringBuilder();
            var buffer = new byte[1024];
            // Up to the end of the headers, then the body ("ok" or nothing) that the length names.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                var read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
                if (read == 0) return null;
                head.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            var text = head.ToString();
            var length = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            var body = length is null ? 0 : int.Parse(length["Content-Length:".Length..].Trim());
            var have = text.Length - text.IndexOf("\r\n\r\n", StringComparison.Ordinal) - 4;
            while (have < body)
            {
                var read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
                if (read == 0) break;
                have += read;
            }
            return text.Split(' ')[1];
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode == SocketError.ConnectionReset ? "reset" : null;
        }
    }
}

using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using TeenPatti.RoomServer;
using TeenPatti.RoomServer.Hosting;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>Connections past a cap are refused at once, and the server goes on serving the ones it holds.</summary>
public sealed class ConnectionCapTest
{
    [Theory]
    [InlineData("RoomServer:MaxConnectionsPerAddress", "3")]
    [InlineData("RoomServer:MaxConnections", "3")]
    [InlineData("Kestrel:Limits:MaxConcurrentUpgradedConnections", "3")]
    public async Task A_connection_past_a_cap_is_refused_with_503_and_the_server_serves_on(string setting, string cap)
    {
        // Only the cap under test is set, so each case shows that this one setting refuses the
        // fourth connection by itself.
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?> { [setting] = cap });
        var held = new List<RawHubSocket>();
        try
        {
            for (var i = 0; i < int.Parse(cap); i++)
                held.Add(await RawHubSocket.ConnectAsync(server.Url));
            await held[0].EnterRoomAsync("cap-room", create: true);

            // Asked twice, because a refused attempt must not free a place for the next one.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await RefusalAsync(server.Url));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await RefusalAsync(server.Url));

            // One goes; its place is free again, and the ones held still work.
            await held[^1].DisposeAsync();
            // Taken out of the list so that the finally block does not dispose it a second time.
            held.RemoveAt(held.Count - 1);
            await using var next = await ConnectWhenFreeAsync(server.Url);
            await next.EnterRoomAsync("cap-room", create: false);
            // The newcomer joins the room that held[0] created, so this message arrives only if
            // the older connection is still being served.
            await held[0].WaitForAsync<PlayerEntered>();
            Assert.False(held[0].Closed);
        }
        finally
        {
            foreach (var socket in held)
                await socket.DisposeAsync();
        }
    }

    [Fact]
    public async Task Past_the_rate_of_new_connections_over_all_every_new_socket_is_reset_and_the_connections_held_play_on()
    {
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:ConnectionBurst"] = "2",
            // A token every hundred seconds: none comes back within the test.
            ["RoomServer:ConnectionsPerSecond"] = "0.01",
        });
        await using var first = await RawHubSocket.ConnectAsync(server.Url);
        await using var second = await RawHubSocket.ConnectAsync(server.Url);

        // The rate is spent: a room connection, and any other new socket with it, is turned away at accept.
        await Assert.ThrowsAnyAsync<Exception>(() => RawHubSocket.ConnectAsync(server.Url));
        Assert.True(await RefusedAsync(server.Url), "a new socket reset while the rate is spent");

        await first.EnterRoomAsync("rate-room", create: true);
        await second.EnterRoomAsync("rate-room", create: false);
        await first.WaitForAsync<PlayerEntered>();
        Assert.False(first.Closed || second.Closed);
    }

    [Fact]
    public async Task Every_new_socket_takes_its_share_of_the_rate_as_it_is_accepted()
    {
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:ConnectionBurst"] = "2",
            ["RoomServer:ConnectionsPerSecond"] = "0.01",
            ["Kestrel:Limits:RequestHeadersTimeout"] = "00:01:00",
        });
        // Sockets that never reach the hub spend it as well: taken only there, a burst of sockets all got in
        // while the rate still looked unspent, and each cost a connection and a 503.
        using var one = await HalfSentRequestAsync(server.Url);
        using var two = await HalfSentRequestAsync(server.Url);
        Assert.True(await RefusedAsync(server.Url), "a third socket reset at accept");
        await Assert.ThrowsAnyAsync<Exception>(() => RawHubSocket.ConnectAsync(server.Url));
        Assert.True(one.Connected && two.Connected);
    }

    [Fact]
    public async Task Half_sent_requests_from_one_address_past_its_share_are_closed_at_once_and_the_server_serves_on()
    {
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:MaxConnectionsPerAddress"] = "2",
            ["RoomServer:MaxHttpConnectionsPerAddress"] = "2",
            ["Kestrel:Limits:RequestHeadersTimeout"] = "00:01:00",
        });
        var counted = server.Services.GetRequiredKeyedService<ConnectionAdmission>(ConnectionAdmission.SocketsKey);
        var held = new List<TcpClient>();
        try
        {
            // One at a time: the server takes sockets in on parallel tasks, and the last one is meant to be refused.
            for (var i = 0; i < 4; i++)
            {
                held.Add(await HalfSentRequestAsync(server.Url));
                await Poll.UntilAsync(() => counted.Count == held.Count, "the socket counted");
            }

            Assert.True(await RefusedAsync(server.Url), "the socket past the cap was closed");
            Assert.All(held, socket => Assert.True(socket.Connected));

            foreach (var socket in held)
                socket.Dispose();
            held.Clear();
            using var http = new HttpClient { BaseAddress = server.Url };
            await Poll.UntilAsync(() => Healthy(http), "the server answering again");
        }
        finally
        {
            foreach (var socket in held)
                socket.Dispose();
        }
    }

    private static async Task<TcpClient> HalfSentRequestAsync(Uri server)
    {
        var socket = new TcpClient();
        await socket.ConnectAsync(server.Host, server.Port);
        // The blank line that ends the headers is left out, so the server keeps waiting and the
        // socket keeps its place.
        await socket.GetStream().WriteAsync("GET /health HTTP/1.1\r\nHost: x\r\n"u8.ToArray());
        return socket;
    }

    // The server resets a refused socket, so soon that the connect or the write may already meet the reset.
    private static async Task<bool> RefusedAsync(Uri server)
    {
        try
        {
            using var socket = await HalfSentRequestAsync(server);
            return await ClosedByServerAsync(socket);
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return true;
        }
    }

    private static async Task<bool> ClosedByServerAsync(TcpClient socket)
    {
        using var timeout = new CancellationTokenSource(Poll.DefaultLimit);
        try
        {
            // Zero bytes means an orderly close and an IOException a reset; both count as closed.
            // If the server does neither before the limit, the cancellation is not caught here and
            // fails the test.
            return await socket.GetStream().ReadAsync(new byte[16], timeout.Token) == 0;
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static bool Healthy(HttpClient http)
    {
        try
        {
            // Blocks because the polling condition is synchronous. A failed connection or an error
            // status throws HttpRequestException, which means "not yet" to the poll.
            return http.GetStringAsync("/health").GetAwaiter().GetResult() == "ok";
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }

    [Theory]
    [InlineData(1024L, 755L, 567)]
    [InlineData(20_000L, 18_976L, 16_928)]
    [InlineData(1_000_000L, 998_976L, 996_928)]
    [InlineData(50L, 16L, 12)]
    public void The_socket_budget_stays_below_the_open_file_limit(long descriptors, long budget, int hub)
    {
        Assert.Equal(budget, DescriptorBudget.ForLimit(descriptors));
        var caps = ConnectionCaps.From(new ConfigurationBuilder().Build(), new RoomServerOptions(), budget);
        Assert.Equal(hub, caps.Hub);
        Assert.False(caps.Clamped);
        Assert.True(caps.Hub + caps.Http <= budget);
        Assert.True(caps.Hub > 0 && caps.Http > 0);
    }

    [Theory]
    [InlineData(15_000L, 15_000, false)]
    [InlineData(19_000L, 17_952, true)]
    public void A_set_room_connection_cap_holds_within_the_budget_and_leaves_plain_http_its_share(long wanted, int hub, bool clamped)
    {
        long budget = DescriptorBudget.ForLimit(20_000);
        var caps = ConnectionCaps.From(new ConfigurationBuilder().Build(), new RoomServerOptions { MaxConnections = (int)wanted }, budget);
        Assert.Equal((hub, clamped), (caps.Hub, caps.Clamped));
        Assert.True(caps.Http >= 1024 && caps.Hub + caps.Http <= budget);
    }

    [Fact]
    public async Task Kestrel_limits_above_the_descriptors_are_lowered_to_fit_them()
    {
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["Kestrel:Limits:MaxConcurrentConnections"] = "100000000",
            ["Kestrel:Limits:MaxConcurrentUpgradedConnections"] = "100000000",
        });
        var limits = server.Services.GetRequiredService<IOptions<KestrelServerOptions>>().Value.Limits;
        var descriptors = DescriptorBudget.ProcessLimit() ?? DescriptorBudget.UnlimitedFallback;
        // Both limits are nullable, and a null one makes the comparison false, so an unset limit
        // fails the test too.
        Assert.True(limits.MaxConcurrentConnections + limits.MaxConcurrentUpgradedConnections < descriptors,
            $"{limits.MaxConcurrentConnections} + {limits.MaxConcurrentUpgradedConnections} sockets for {descriptors} descriptors");
    }

    [Theory]
    [InlineData("POST", "/rooms/negotiate?negotiateVersion=1")]
    [InlineData("POST", "/rooms/negotiate")]
    [InlineData("GET", "/rooms?id=made-up")]
    [InlineData("GET", "/rooms")]
    public async Task The_hub_answers_nothing_but_a_websocket_so_nobody_gets_a_connection_without_one(string method, string path)
    {
        await using var server = await LoopbackRoomServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Url };
        for (var i = 0; i < 50; i++)
        {
            using var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }

        // After fifty refused requests a real WebSocket must still get in on the same server.
        await using var game = await RawHubSocket.ConnectAsync(server.Url);
        await game.EnterRoomAsync("ws-room", create: true);
    }

    private static async Task<HttpStatusCode> RefusalAsync(Uri server)
    {
        using var socket = new ClientWebSocket();
        // Without this the client does not keep the response status, and HttpStatusCode would stay
        // at zero.
        socket.Options.CollectHttpResponseDetails = true;
        var ws = new UriBuilder(new Uri(server, SignalRTransportOptions.Default.HubPath)) { Scheme = "ws" }.Uri;
        using var timeout = new CancellationTokenSource(Poll.DefaultLimit);
        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(ws, timeout.Token));
        return socket.HttpStatusCode;
    }

    // The server counts a connection out once its request has ended, a moment after the client closed it.
    private static async Task<RawHubSocket> ConnectWhenFreeAsync(Uri server)
    {
        // Past the deadline the exception filter no longer matches, so the last refusal reaches
        // the test instead of being retried.
        var deadline = DateTime.UtcNow + Poll.DefaultLimit;
        while (true)
        {
            try
            {
                return await RawHubSocket.ConnectAsync(server);
            }
            catch (WebSocketException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(20);
            }
        }
    }
}

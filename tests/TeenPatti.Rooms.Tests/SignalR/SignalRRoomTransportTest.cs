/*
 * Checks how SignalRRoomTransport reports its end: after a connect that fails, a close before any
 * open, and a close with calls still queued. The first two run without a server; the last puts two
 * probes in one room on a loopback server and judges the order by what the staying player
 * receives.
 */
using System.Net;
using System.Net.Sockets;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;
using TeenPatti.Rooms.Tests.Server;

namespace TeenPatti.Rooms.Tests.SignalR;

public sealed class SignalRRoomTransportTest
{
    [Fact]
    public async Task Opening_against_no_server_reports_a_failed_connect_once_and_never_opened()
    {
        using var probe = new TransportProbe(new Uri($"http://127.0.0.1:{UnusedPort()}"));
        var closes = 0;
        // The probe keeps only the latest cause, so a second handler counts the closes.
        probe.Transport.Closed += _ => Interlocked.Increment(ref closes);

        probe.Transport.Open();
        probe.Send(new ConnectRequest("v", "early")); // dropped, not thrown

        Assert.Equal(DisconnectCause.ConnectFailed, await probe.WaitClosedAsync());
        Assert.False(probe.IsOpen);
        // Closing after the failure must not raise Closed again.
        probe.Transport.Close();
        Assert.Equal(1, Volatile.Read(ref closes));
    }

    [Fact]
    public async Task Closing_before_opening_reports_a_close_on_request()
    {
        using var probe = new TransportProbe(new Uri("http://127.0.0.1:1"));
        probe.Transport.Close();
        Assert.Equal(DisconnectCause.ClientRequest, await probe.WaitClosedAsync());
    }

    [Fact]
    public async Task A_close_on_purpose_is_a_leave_for_the_others_and_queued_calls_go_out_first()
    {
        await using var server = await LoopbackRoomServer.StartAsync();
        using var stays = new TransportProbe(server.Url);
        // A loaded test machine can take over the product's one second to flush twenty frames and the leave.
        using var goes = new TransportProbe(server.Url, new SignalRTransportOptions { CloseGrace = TimeSpan.FromSeconds(10) });
        await stays.EnterRoomAsync("close-room", create: true);
        var actor = await goes.EnterRoomAsync("close-room", create: false);

        for (var n = 0; n < 20; n++)
            goes.Send(new RpcRequest(1, "Last", RpcTarget.All, [RpcArg.Of(n)]));
        goes.Transport.Close();

        var left = await stays.WaitForAsync<PlayerLeft>(p => p.Actor == actor);
        Assert.Equal(LeaveReason.Left, left.Reason);
        // PlayerLeft has already arrived, so no further wait is needed: all twenty calls, 0 to 19,
        // must be there in order if they went out ahead of the leave.
        Assert.Equal(Enumerable.Range(0, 20), stays.All<RpcEvent>().Select(e => e.Args[0].Int));
        Assert.Equal(DisconnectCause.ClientRequest, await goes.WaitClosedAsync());
    }

    private static int UnusedPort()
    {
        // Port 0 lets the system pick a free port, and disposing the listener on return leaves it
        // with nobody listening.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

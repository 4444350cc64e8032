/*
 * Checks how the in-process links delay, order and lose messages, and how a client notices a
 * silent link. The tests start from Pair, which puts two clients in one room, then set delays or
 * cut a link and step the virtual clock. What a client saw is read from its ClientLog.
 */
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.Tests.Semantics;

namespace TeenPatti.Rooms.Tests.InProcess;

public sealed class InProcessTransportTest : IDisposable
{
    private readonly InProcessTestBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void A_delayed_message_becomes_visible_only_when_due_and_never_overtakes_an_earlier_one()
    {
        var (a, b) = Pair();
        var link = bed.Harness.LinkOf(b.Client);
        // Slow is sent with a 300 ms delay and Fast with none. Fast must still wait behind Slow,
        // so nothing shows at 280 ms and both show, in sending order, at 320 ms.
        link.DownstreamDelay = TimeSpan.FromMilliseconds(300);
        a.Client.Rpc(ClientLog.SceneView, "Slow", RpcTarget.All);
        link.DownstreamDelay = TimeSpan.Zero;
        a.Client.Rpc(ClientLog.SceneView, "Fast", RpcTarget.All);

        bed.Harness.Step(0.28);
        Assert.Empty(b.Calls);
        bed.Harness.Step(0.04);
        Assert.Equal(["Slow from 1 on 1", "Fast from 1 on 1"], b.Calls);
    }

    [Fact]
    public void The_service_orders_calls_by_arrival_so_a_slow_sender_comes_after_a_later_fast_one_everywhere()
    {
        var (a, b) = Pair();
        // SentFirst leaves at 0 ms and arrives at about 200 ms; SentSecond leaves at about 100 ms
        // and arrives at once. AllViaServer sends a caller its own call back through the service,
        // so both clients must log the order of arrival. The 50 ms on the way down to b shifts
        // when it sees the calls, not their order.
        bed.Harness.LinkOf(a.Client).UpstreamDelay = TimeSpan.FromMilliseconds(200);
        bed.Harness.LinkOf(b.Client).DownstreamDelay = TimeSpan.FromMilliseconds(50);
        a.Client.Rpc(ClientLog.SceneView, "SentFirst", RpcTarget.AllViaServer);
        bed.Harness.Step(0.1);
        b.Client.Rpc(ClientLog.SceneView, "SentSecond", RpcTarget.AllViaServer);

        Assert.True(bed.Harness.StepUntil(() => a.Calls.Count() == 2 && b.Calls.Count() == 2, 2));
        Assert.Equal(["SentSecond from 2 on 1", "SentFirst from 1 on 1"], a.Calls);
        Assert.Equal(a.Calls, b.Calls);
    }

    [Fact]
    public void Messages_in_flight_to_a_dropped_client_are_lost_and_it_is_told_at_once()
    {
        var (a, b) = Pair();
        bed.Harness.LinkOf(b.Client).DownstreamDelay = TimeSpan.FromSeconds(1);
        a.Client.Rpc(ClientLog.SceneView, "Lost", RpcTarget.All);
        // The clock has not moved since the call, so the message is still on its way. The 2 second
        // step goes well past its 1 second delay and proves it does not turn up late.
        bed.Harness.LinkOf(b.Client).Drop();
        bed.Harness.Step(2);
        Assert.Empty(b.Calls);
        Assert.Contains("disconnected ConnectionLost", b.Lines);
        Assert.Contains("left 2", a.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Arguments_changed_by_the_sender_after_a_call_do_not_reach_the_others(bool serialize)
    {
        bed.Harness.Host.SerializeMessages = serialize;
        var (a, b) = Pair();
        // The 100 ms delay keeps the call in flight while the array is overwritten. Without a copy
        // taken at the call, b would log 8 and "eight", above all when messages pass as objects.
        bed.Harness.LinkOf(b.Client).DownstreamDelay = TimeSpan.FromMilliseconds(100);
        RpcArg[] args = [7, "seven"];
        a.Client.Rpc(ClientLog.SceneView, "Bet", RpcTarget.All, args);
        args[0] = 8;
        args[1] = "eight";

        Assert.True(bed.Harness.StepUntil(() => b.Calls.Any(), 1));
        Assert.Equal(["Bet(7,\"seven\") from 1 on 1"], b.Calls);
    }

    [Fact]
    public void A_client_whose_link_goes_silent_knows_it_within_the_keep_alive_time_long_before_it_gives_the_link_up()
    {
        var (a, b) = Pair();
        // Thirty idle seconds on healthy links must not raise the flag, so the silence below is
        // what raises it.
        bed.Harness.Step(30);
        Assert.False(a.Client.IsLinkSilent || b.Client.IsLinkSilent);

        bed.Harness.LinkOf(a.Client).GoSilent();
        // Half a second past the limit is enough to notice the silence, yet the client is still in
        // its room; it gives up only at the server timeout, and the flag is then cleared.
        bed.Harness.Step(RoomClientSettings.Default.LinkSilentAfter.TotalSeconds + 0.5);

        Assert.True(a.Client.IsLinkSilent);
        Assert.True(a.Client.InRoom);
        Assert.False(b.Client.IsLinkSilent);
        Assert.True(bed.Harness.StepUntil(() => a.Client.State == ClientState.Disconnected, RoomClientSettings.Default.ServerTimeout.TotalSeconds));
        Assert.False(a.Client.IsLinkSilent);
    }

    /// <summary>
    /// The order matters: a is in the room before b joins, so a is player 1 and b player 2 in the
    /// expected log lines. The last wait also makes sure a has seen b arrive.
    /// </summary>
    private (ClientLog A, ClientLog B) Pair()
    {
        var a = new ClientLog(bed.Harness.AddClient());
        var b = new ClientLog(bed.Harness.AddClient());
        a.Client.Connect("test", "A");
        b.Client.Connect("test", "B");
        Assert.True(bed.Harness.StepUntil(() => a.Client.InLobby && b.Client.InLobby));
        a.Client.CreateRoom("Standard_pair", new RoomOptions(5));
        Assert.True(bed.Harness.StepUntil(() => a.Client.InRoom));
        b.Client.JoinRoom("Standard_pair");
        Assert.True(bed.Harness.StepUntil(() => b.Client.InRoom && a.Client.Players.Count == 2));
        return (a, b);
    }
}

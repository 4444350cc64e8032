/*
 * Runs the hub end to end: a real loopback server with TransportProbe clients connected over the
 * network. The tests check the health address, the sender stamped on a relayed call, and the order
 * of calls when several clients send at once. In the room tests all clients enter before the first
 * call is sent, since they count on each one receiving it.
 */
using System.Net.Http;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Server;

public sealed class RoomHubTest
{
    [Fact]
    public async Task The_health_endpoint_answers()
    {
        await using var server = await LoopbackRoomServer.StartAsync();
        using var http = new HttpClient { Timeout = Poll.DefaultLimit };

        var answer = await http.GetStringAsync(new Uri(server.Url, "/health"));

        Assert.Equal("ok", answer);
    }

    [Fact]
    public async Task A_call_to_all_reaches_the_others_with_the_true_sender()
    {
        await using var server = await LoopbackRoomServer.StartAsync();
        using var a = new TransportProbe(server.Url);
        using var b = new TransportProbe(server.Url);
        var actorA = await a.EnterRoomAsync("hub-room", create: true);
        await b.EnterRoomAsync("hub-room", create: false);

        a.Send(new RpcRequest(1, "Hello", RpcTarget.All, [RpcArg.Of(7), RpcArg.Of("seven")]));

        var call = await b.WaitForAsync<RpcEvent>();
        // RpcRequest carries no actor number; the server adds the sender from the connection.
        Assert.Equal(actorA, call.Sender);
        Assert.Equal("Hello", call.Method);
        Assert.Equal([RpcArg.Of(7), RpcArg.Of("seven")], call.Args);
        Assert.DoesNotContain(a.Received, m => m is RpcEvent);
    }

    [Fact]
    public async Task Under_concurrent_senders_each_keeps_its_order_and_everyone_sees_one_total_order()
    {
        const int perSender = 300;
        // Each sender posts 300 calls without a pause, so the rate limits are raised to keep them
        // from closing a connection.
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:Limits:RateBurst"] = "10000",
            ["RoomServer:Limits:RatePerSecond"] = "10000",
        });
        // Four clients join but three send; the fourth only listens.
        var probes = Enumerable.Range(0, 4).Select(_ => new TransportProbe(server.Url)).ToArray();
        try
        {
            var actors = new int[probes.Length];
            actors[0] = await probes[0].EnterRoomAsync("order-room", create: true);
            for (var i = 1; i < probes.Length; i++)
                actors[i] = await probes[i].EnterRoomAsync("order-room", create: false);

            // Three senders at once, from three threads, through the server's order.
            await Task.WhenAll(Enumerable.Range(0, 3).Select(s => Task.Run(() =>
            {
                for (var n = 0; n < perSender; n++)
                    probes[s].Send(new RpcRequest(1, "Seq", RpcTarget.AllViaServer, [RpcArg.Of(n)]));
            })));

            // AllViaServer also returns a call to its sender, so each of the four probes must see
            // 3 × 300 = 900 calls.
            await Poll.UntilAsync(() => probes.All(p => p.All<RpcEvent>().Count() == 3 * perSender), "every call everywhere");
            var orders = probes.Select(p => p.All<RpcEvent>().Select(e => (e.Sender, e.Args[0].Int)).ToArray()).ToArray();
            // Comparing with the first probe proves one shared order, whatever interleaving the
            // server chose.
            Assert.All(orders, order => Assert.Equal(orders[0], order));
            // Within that order, each sender's numbers must still run from 0 to 299.
            foreach (var sender in actors.Take(3))
                Assert.Equal(Enumerable.Range(0, perSender), orders[0].Where(e => e.Sender == sender).Select(e => e.Item2));
        }
        finally
        {
            foreach (var p in probes) p.Dispose();
        }
    }
}

using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Server;

public sealed class RoomHubTest
{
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
        Assert.Equal(actorA, call.Sender);
        Assert.Equal("Hello", call.Method);
        Assert.Equal([RpcArg.Of(7), RpcArg.Of("seven")], call.Args);
    }
}

using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>Through the real server: coming back to the lobby costs what changed while away, not the whole list.</summary>
public sealed class LobbyReturnTest
{
    private const int Rooms = 40;
    private const int Returns = 10;

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1 + Returns)] // a client that clears its list when it goes into a room gets it whole again
    public async Task A_client_back_from_a_room_hears_only_what_changed(bool keepsList, int fullLists)
    {
        await using var server = await LoopbackRoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["RoomServer:Limits:MaxRoomsPerClient"] = "100",
            ["RoomServer:Limits:RoomCreateBurst"] = "100",
        });
        await using var host = await RawHubSocket.ConnectAsync(server.Url);
        await host.SendAsync(new ConnectRequest("v-test", RawHubSocket.UniqueName()));
        for (var i = 0; i < Rooms; i++)
        {
            await host.SendAsync(new CreateRoomRequest($"listed-{i}", new RoomOptions(MaxPlayers: 5, EmptyRoomTtl: 60_000), AutoCleanUp: true));
            await host.SendAsync(new LeaveRoomRequest());
        }

        await Poll.UntilAsync(() => host.Received.OfType<LeftRoom>().Count() == Rooms, "the rooms made");
        await using var visitor = await RawHubSocket.ConnectAsync(server.Url);
        await visitor.SendAsync(new ConnectRequest("v-test", RawHubSocket.UniqueName(), keepsList));
        await Poll.UntilAsync(() => visitor.Received.OfType<RoomListUpdate>().Any(u => u.Rooms.Count == Rooms), "the full list");

        for (var i = 0; i < Returns; i++)
        {
            await visitor.SendAsync(new JoinRoomRequest("listed-0", AutoCleanUp: true));
            await visitor.SendAsync(new LeaveRoomRequest());
        }

        await visitor.SendAsync(new KeepAlive());
        await visitor.WaitForAsync<KeepAliveAck>();
        var heard = visitor.Received;
        Assert.Equal(fullLists, heard.OfType<RoomListUpdate>().Count(u => u.IsFullList));
        // What each return brought: the list that follows its lobby entry (the lobby's batched changes come apart).
        var onReturn = heard.Zip(heard.Skip(1)).Where(p => p.First is LobbyJoined).Select(p => p.Second).Skip(1).OfType<RoomListUpdate>();
        if (keepsList)
            Assert.All(onReturn, u => Assert.True(!u.IsFullList && u.Rooms.Count + u.Removed.Count <= 2, $"{u.Rooms.Count} rooms on a return"));
    }
}

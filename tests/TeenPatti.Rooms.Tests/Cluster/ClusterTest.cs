using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Cluster;

/// <summary>What only a cluster has: rooms on one node met from another, names and lobbies shared.</summary>
public sealed class ClusterTest : IDisposable
{
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(5);
    private readonly ClusterTestBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void A_room_made_on_one_node_is_joined_from_the_other_and_plays()
    {
        var host = Connected("Asha");
        var guest = Connected("Ravi");
        Assert.Equal([1, 1], Connections());
        host.CreateRoom("table-1", new RoomOptions(MaxPlayers: 5));
        Await(() => host.InRoom, "room created");

        guest.JoinRoom("table-1");
        Await(() => guest.InRoom && host.Players.Count == 2, "joined from the other node");
        Await(() => Connections().SequenceEqual([2, 0]), "the guest left its node for the room's");

        var heard = new List<string>();
        guest.UnhandledRpc += call => heard.Add(call.Method + " " + call.Args[0].String);
        host.Rpc(1, "Chaal", RpcTarget.AllViaServer, "10");
        Await(() => heard.Contains("Chaal 10"), "a call reaches the player that followed the room");
    }

    private RoomClient Connected(string nickname)
    {
        var client = bed.NewClient();
        client.Connect("v1", nickname);
        Await(() => client.InLobby, nickname + " in the lobby");
        return client;
    }

    private int[] Connections() => bed.Nodes.Select(n => n.Relay.Connections).ToArray();

    private void Await(Func<bool> condition, string what) => Assert.True(bed.WaitUntil(condition, Soon), "timed out waiting: " + what);
}

using MessagePack;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Protocol;

public class RoomWireTest
{
    private static readonly RpcArg[] SomeArgs = [7, "Seat1", -1, "", int.MinValue];

    private static readonly ClientMessage[] ClientCases =
    [
        new ConnectRequest("v4.2", "Asha"),
        new JoinLobbyRequest(),
        new CreateRoomRequest("Joker_0f8fad5b-d9cb-469f-a165-70867728950e", new RoomOptions(5, false, true, 1, 1), true),
        new JoinRoomRequest("Standard_x", false),
        new LeaveRoomRequest(),
        new RpcRequest(1001, "InitUI", RpcTarget.AllViaServer, SomeArgs),
        new InstantiateRequest(2001, "PlayerConectedPun", []),
        new DestroyRequest(2001),
        new SetMasterClientRequest(3),
        new SetRoomFlagsRequest(false, null),
        new KeepAlive(),
    ];

    public static TheoryData<ClientMessage> ClientMessages() => new(ClientCases);

    private static readonly ServerMessage[] ServerCases =
    [
        new ConnectAccepted("v4.2"),
        new ConnectRejected(RoomError.InvalidVersion),
        new LobbyJoined(),
        new RoomListUpdate(true, [new RoomInfo("Royal_a", 2, 5, true, true)], ["Royal_b"]),
        new RoomCreated("Royal_a"),
        new CreateRoomFailed("Royal_a", RoomError.NameTaken),
        new RoomJoined(new RoomInfo("Royal_a", 2, 5, false, true), new RoomOptions(5), 2, 1,
            [new ActorInfo(1, "A"), new ActorInfo(2, "B")], [new NetworkObjectInfo(1001, "PlayerConectedPun", 1, ["x", 3])]),
        new JoinRoomFailed("Royal_a", RoomError.Full),
        new LeftRoom("Royal_a"),
        new PlayerEntered(new ActorInfo(3, "C")),
        new PlayerLeft(3, LeaveReason.TimedOut),
        new MasterClientSwitched(2, 1),
        new RpcEvent(2, 1, "SyncRoom", RpcTarget.All, SomeArgs),
        new ObjectInstantiated(new NetworkObjectInfo(2001, "PlayerConectedPun", 2, [])),
        new ObjectDestroyed(2001, 1),
        new RoomFlagsChanged(false, false),
        new OperationFailed(RoomOperation.Destroy, RoomError.NotOwnerOrMaster, 2001),
        new KeepAliveAck(),
        new Goodbye(DisconnectCause.RateLimited),
    ];

    public static TheoryData<ServerMessage> ServerMessages() => new(ServerCases);

    [Theory]
    [MemberData(nameof(ClientMessages))]
    public void Every_client_message_round_trips_through_the_wire(ClientMessage message)
    {
        var back = RoomWire.DeserializeClient(RoomWire.Serialize(message));
        Assert.Equal(Describe(message), Describe(back));
    }

    [Theory]
    [MemberData(nameof(ServerMessages))]
    public void Every_server_message_round_trips_through_the_wire(ServerMessage message)
    {
        var back = RoomWire.DeserializeServer(RoomWire.Serialize(message));
        Assert.Equal(Describe(message), Describe(back));
    }

    [Fact]
    public void Every_catalogued_message_has_a_round_trip_case()
    {
        var covered = ClientCases.Select(m => m.GetType()).Concat(ServerCases.Select(m => m.GetType())).ToHashSet();
        var catalogued = new[] { typeof(ClientMessage), typeof(ServerMessage) }
            .SelectMany(t => t.GetCustomAttributes(typeof(UnionAttribute), false).Cast<UnionAttribute>())
            .Select(u => u.SubType);
        Assert.All(catalogued, t => Assert.Contains(t, covered));
    }

    [Fact]
    public void An_argument_is_a_plain_integer_or_string_on_the_wire()
    {
        var bytes = RoomWire.Serialize(new RpcRequest(1, "M", RpcTarget.All, [5, "ab"]));
        var json = MessagePackSerializer.ConvertToJson(bytes);
        Assert.Equal("[5,[1,\"M\",0,[5,\"ab\"]]]", json);
    }

    [Fact]
    public void An_argument_of_another_type_is_malformed()
    {
        // Union tag 5 (a call) whose only argument is a float.
        var json = "[5,[1,\"M\",0,[1.5]]]";
        var bytes = MessagePackSerializer.ConvertFromJson(json);
        Assert.Throws<MessagePackSerializationException>(() => RoomWire.DeserializeClient(bytes));
    }

    // Records compare lists by reference; compare what they print with the lists spelled out.
    private static string Describe(object message) =>
        message.GetType().Name + MessagePackSerializer.ConvertToJson(message is ClientMessage c ? RoomWire.Serialize(c) : RoomWire.Serialize((ServerMessage)message));
}

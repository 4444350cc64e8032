using MessagePack;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Protocol;

public class RoomWireTest
{
    /// <summary>
    /// Mixes both kinds of argument with edge values: a negative number, an empty text and the
    /// smallest int.
    /// </summary>
    private static readonly RpcArg[] SomeArgs = [7, "Seat1", -1, "", int.MinValue];

    // The wire form of every message, written as MessagePack's JSON view: [union tag, [fields by key]].
    private static readonly (ClientMessage Message, string Wire)[] ClientCases =
    [
        (new ConnectRequest("v4.2", "Asha"), """[0,["v4.2","Asha",false]]"""),
        (new ConnectRequest("v4.2", "Asha", KeepsRoomList: true), """[0,["v4.2","Asha",true]]"""),
        (new JoinLobbyRequest(), "[1,[]]"),
        (new CreateRoomRequest("Joker_0f8fad5b-d9cb-469f-a165-70867728950e", new RoomOptions(5, false, true, 1, 1), true),
            """[2,["Joker_0f8fad5b-d9cb-469f-a165-70867728950e",[5,false,true,1,1],true]]"""),
        (new JoinRoomRequest("Standard_x", false), """[3,["Standard_x",false]]"""),
        (new LeaveRoomRequest(), "[4,[]]"),
        (new RpcRequest(1001, "InitUI", RpcTarget.AllViaServer, SomeArgs), """[5,[1001,"InitUI",2,[7,"Seat1",-1,"",-2147483648],0]]"""),
        (new RpcRequest(1001, "WinHand", RpcTarget.AllViaServer, [300], 4), """[5,[1001,"WinHand",2,[300],4]]"""),
        (new InstantiateRequest(2001, "PlayerConectedPun", []), """[6,[2001,"PlayerConectedPun",[]]]"""),
        (new DestroyRequest(2001), "[7,[2001]]"),
        (new SetMasterClientRequest(3), "[8,[3]]"),
        (new SetRoomFlagsRequest(false, null, 3), "[9,[false,null,3]]"),
        (new KeepAlive(), "[10,[]]"),
        (new VideoTicketRequest(), "[40,[]]"),
        (new RejoinRoomRequest("Royal_1", "dGlja2V0"), "[30,[\"Royal_1\",\"dGlja2V0\"]]"),
        (new RoomFateRequest("Royal_1", "dGlja2V0"), "[60,[\"Royal_1\",\"dGlja2V0\"]]"),
    ];

    private static readonly (ServerMessage Message, string Wire)[] ServerCases =
    [
        (new ConnectAccepted("v4.2", "7f3a"), """[0,["v4.2","7f3a"]]"""),
        (new ConnectRejected(RoomError.InvalidVersion), "[1,[19]]"),
        (new LobbyJoined(), "[2,[]]"),
        (new RoomListUpdate(true, [new RoomInfo("Royal_a", 2, 5, true, true)], ["Royal_b"]), """[3,[true,[["Royal_a",2,5,true,true]],["Royal_b"]]]"""),
        (new RoomCreated("Royal_a"), """[4,["Royal_a"]]"""),
        (new CreateRoomFailed("Royal_a", RoomError.NameTaken), """[5,["Royal_a",8]]"""),
        (new RoomJoined(new RoomInfo("Royal_a", 2, 5, false, true), new RoomOptions(5), 2, 1,
                [new ActorInfo(1, "A"), new ActorInfo(2, "B")], [new NetworkObjectInfo(1001, "PlayerConectedPun", 1, ["x", 3])], 3),
            """[6,[["Royal_a",2,5,false,true],[5,true,true,0,0],2,1,[[1,"A"],[2,"B"]],[[1001,"PlayerConectedPun",1,["x",3]]],3]]"""),
        (new JoinRoomFailed("Royal_a", RoomError.Full), """[7,["Royal_a",5]]"""),
        (new LeftRoom("Royal_a"), """[8,["Royal_a"]]"""),
        (new PlayerEntered(new ActorInfo(3, "C")), """[9,[[3,"C"]]]"""),
        (new PlayerLeft(3, LeaveReason.TimedOut), "[10,[3,2]]"),
        (new MasterClientSwitched(2, 1, 3), "[11,[2,1,3]]"),
        (new RpcEvent(2, 1, "SyncRoom", RpcTarget.All, SomeArgs), """[12,[2,1,"SyncRoom",0,[7,"Seat1",-1,"",-2147483648]]]"""),
        (new ObjectInstantiated(new NetworkObjectInfo(2001, "PlayerConectedPun", 2, [])), """[13,[[2001,"PlayerConectedPun",2,[]]]]"""),
        (new ObjectDestroyed(2001, 1), "[14,[2001,1]]"),
        (new RoomFlagsChanged(false, false), "[15,[false,false]]"),
        (new OperationFailed(RoomOperation.Destroy, RoomError.NotOwnerOrMaster, 2001), "[16,[7,12,2001]]"),
        (new KeepAliveAck(), "[17,[]]"),
        (new Goodbye(DisconnectCause.RateLimited), "[18,[3]]"),
        (new VideoTicketGranted("Royal_a", 2, "p.s"), """[40,["Royal_a",2,"p.s"]]"""),
        (new OperationFailed(RoomOperation.VideoTicket, RoomError.VideoUnavailable, 0), "[16,[50,50,0]]"),
        (new RoomElsewhere("T1", "http://node-b:5080"), "[50,[\"T1\",\"http://node-b:5080\"]]"),
        (new RejoinTicket("dGlja2V0"), "[30,[\"dGlja2V0\"]]"),
        (new PlayerAway(2), "[31,[2]]"),
        (new PlayerReturned(2), "[32,[2]]"),
        (new RoomFate("Royal_1", RoomError.RoomLost), "[60,[\"Royal_1\",70]]"),
    ];

    public static TheoryData<ClientMessage, string> ClientMessages()
    {
        var data = new TheoryData<ClientMessage, string>();
        foreach (var (message, wire) in ClientCases)
        {
            data.Add(message, wire);
        }

        return data;
    }

    public static TheoryData<ServerMessage, string> ServerMessages()
    {
        var data = new TheoryData<ServerMessage, string>();
        foreach (var (message, wire) in ServerCases)
        {
            data.Add(message, wire);
        }

        return data;
    }

    /// <summary>
    /// Compares the message read back through its wire form and not with Equals, since a message
    /// that holds an array need not equal its copy. The type check comes first, so a wrong subtype
    /// is named as such.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClientMessages))]
    public void Every_client_message_has_its_fixed_wire_form_and_reads_back(ClientMessage message, string wire)
    {
        var bytes = RoomWire.Serialize(message);
        Assert.Equal(wire, MessagePackSerializer.ConvertToJson(bytes));
        var back = RoomWire.DeserializeClient(bytes);
        Assert.IsType(message.GetType(), back);
        Assert.Equal(wire, MessagePackSerializer.ConvertToJson(RoomWire.Serialize(back)));
    }

    [Theory]
    [MemberData(nameof(ServerMessages))]
    public void Every_server_message_has_its_fixed_wire_form_and_reads_back(ServerMessage message, string wire)
    {
        var bytes = RoomWire.Serialize(message);
        Assert.Equal(wire, MessagePackSerializer.ConvertToJson(bytes));
        var back = RoomWire.DeserializeServer(bytes);
        Assert.IsType(message.GetType(), back);
        Assert.Equal(wire, MessagePackSerializer.ConvertToJson(RoomWire.Serialize(back)));
    }

    /// <summary>
    /// Guards the two case lists: a message added to a UnionAttribute list without a wire case
    /// fails here, while the theories alone would not notice it.
    /// </summary>
    [Fact]
    public void Every_catalogued_message_has_a_wire_case()
    {
        var covered = ClientCases.Select(c => c.Message.GetType()).Concat(ServerCases.Select(c => c.Message.GetType())).ToHashSet();
        // The attributes sit on the two base types, and each names one subtype.
        var catalogued = new[] { typeof(ClientMessage), typeof(ServerMessage) }
            .SelectMany(t => t.GetCustomAttributes(typeof(UnionAttribute), false).Cast<UnionAttribute>())
            .Select(u => u.SubType);
        Assert.All(catalogued, t => Assert.Contains(t, covered));
    }

    /// <summary>
    /// The counts straddle MessagePack's array header sizes: up to 15 elements fit a one-byte
    /// header, 16 needs the 16-bit length, and 70000 is over 65535 and needs the 32-bit one. A
    /// hand-assembled list has to switch headers at the same points as the serializer.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(70000)]
    public void A_full_room_list_put_together_from_its_rooms_is_byte_for_byte_the_serialized_message(int count)
    {
        var rooms = Enumerable.Range(0, count).Select(i => new RoomInfo("Royal_" + i, i % 6, 5, i % 2 == 0, true)).ToArray();

        // Each room is serialized alone and the pieces are joined; the result must match a
        // RoomListUpdate marked full with no removed names.
        var assembled = RoomWire.SerializeFullRoomList(rooms.Select(RoomWire.Serialize).ToArray());

        Assert.Equal(RoomWire.Serialize(new RoomListUpdate(true, rooms, [])), assembled);
    }

    [Fact]
    public void A_connect_request_of_an_older_client_without_the_list_flag_still_reads()
    {
        // The array has two fields where the current message writes three; the missing last one
        // must read as false.
        var back = RoomWire.DeserializeClient(MessagePackSerializer.ConvertFromJson("""[0,["v4.2","Asha"]]"""));
        Assert.Equal(new ConnectRequest("v4.2", "Asha", KeepsRoomList: false), back);
    }

    [Fact]
    public void An_argument_of_another_type_is_malformed()
    {
        // Union tag 5 (a call) whose only argument is a float.
        var bytes = MessagePackSerializer.ConvertFromJson("[5,[1,\"M\",0,[1.5]]]");
        // The float is refused while the message is read, so the caller gets no RpcRequest at all.
        Assert.Throws<MessagePackSerializationException>(() => RoomWire.DeserializeClient(bytes));
    }

    [Fact]
    public void Reading_an_argument_as_the_wrong_kind_fails_loudly()
    {
        RpcArg number = 5;
        RpcArg text = "5";
        // The two accessors differ: String throws on a number, while Int on a text gives 0 and
        // does not parse the "5".
        Assert.Throws<InvalidOperationException>(() => number.String);
        Assert.Equal(0, text.Int);
        // Equality takes the kind into account, so the number 5 and the text "5" are different
        // arguments.
        Assert.NotEqual(number, text);
    }
}

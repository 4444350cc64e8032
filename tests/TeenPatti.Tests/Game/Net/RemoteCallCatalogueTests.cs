using TeenPatti.Game.Net;
using TeenPatti.Game.Table;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Tests.Game.Net;

public class RemoteCallCatalogueTests
{
    /// <summary>
    /// Short names for the receivers, targets and senders keep each row of the table below to one
    /// compact tuple.
    /// </summary>
    private const CallReceiver NP = CallReceiver.NetworkedPlayer;
    private const CallReceiver TC = CallReceiver.TableController;
    private const RpcTarget All = RpcTarget.All, Master = RpcTarget.MasterClient, Server = RpcTarget.AllViaServer;
    private const CallSenders Own = CallSenders.Owner, Mas = CallSenders.Master, Either = CallSenders.OwnerOrMaster;

    // The wire protocol as other clients know it: name, receiver, target, senders, argument types (S text, I number).
    private static readonly (string Name, CallReceiver Receiver, RpcTarget Target, CallSenders Senders, string Args)[] Wire =
    [
        ("InitPLayerInManager", NP, Master, Own, "S"), ("InitTableData", NP, All, Mas, "SI"), ("InitUI", NP, All, Mas, "SS"),
        ("ResyncPlayer", NP, All, Mas, "ISSI"), ("Disconnect", NP, All, Own, ""), ("ClearFromGame", NP, All, Mas, ""), ("SyncRoom", TC, All, Mas, "S"), ("EndResync", TC, All, Mas, "I"),
        ("EndAccount", TC, Server, Mas, ""),
        ("SetInGame", NP, All, Mas, ""), ("SetNewCards", NP, All, Mas, "SI"), ("StartStep", NP, All, Mas, "I"),
        ("ChaalPlayer", NP, All, Own, ""), ("IncreaseBet", NP, All, Own, ""), ("DecreaseBet", NP, All, Own, ""),
        ("PackPlayer", NP, All, Either, ""), ("PackBot", NP, Server, Own, ""), ("ProceedPackOnServer", NP, Master, Own, ""),
        ("PackPlayerByServer", NP, All, Mas, ""), ("GiveMoney", NP, All, Mas, "III"), ("SetTotal", NP, Server, Mas, "I"),
        ("WinHand", NP, Server, Mas, "I"), ("SetSeenCardTrue", NP, All, Either, ""), ("ShowCardForAll", NP, All, Mas, ""),
        ("CallSideShow", NP, All, Own, ""), ("ProceedCallSideShowOnServer", NP, Master, Own, ""),
        ("StartSideShow", NP, All, Mas, "S"), ("AcceptSideShow", NP, Master, Own, ""), ("DeclineSideShow", NP, Master, Either, ""),
        ("ShowCardsOpponet", NP, All, Mas, "S"), ("GlobalInfo", NP, All, Mas, "S"), ("EndTypeChat", NP, Master, Own, "S"),
        ("NewChat", NP, All, Mas, "SI"), ("DealJoker", TC, All, Mas, "S"), ("DealAndarBahar", TC, All, Mas, "SS"),
        ("FirstBet", NP, All, Mas, "I"), ("FinishedTurn", NP, All, Either, "IIII"), ("EndAndarBaharGame", NP, Server, Mas, "I"),
        ("EndAndarBaharRound", TC, Server, Mas, "I"),
        ("SkipBetByServer", NP, All, Mas, ""), ("SitOut", NP, All, Mas, ""), ("AddMoney", NP, All, Own, "I"),
    ];

    [Fact]
    public void Every_call_crosses_the_room_wire_with_its_name_target_senders_argument_types_and_a_bound_receiver()
    {
        // Comparing the sorted names catches a call missing from either side, so a new one cannot
        // go in without a row in Wire.
        Assert.Equal(Wire.Select(w => w.Name).Order(), RemoteCalls.ByName.Keys.Order());
        foreach (var (name, receiver, target, senders, kinds) in Wire)
        {
            var call = RemoteCalls.ByName[name];
            Assert.Equal((name, receiver, target, senders), (call.Name, call.Receiver, call.Target, call.Senders));
            Assert.Equal(kinds, string.Concat(call.Args.Select(k => k == ArgKind.String ? "S" : "I")));
            // Exactly one of the two handlers is bound, and it is the one that suits the receiver.
            // A call for a player has OnPlayer and no OnTable, and the reverse holds for the table
            // controller.
            Assert.Equal(receiver == NP, call.OnPlayer is not null);
            Assert.Equal(receiver == TC, call.OnTable is not null);

            // Sample arguments are built from the declared kinds and their positions: "SI" gives
            // "a0" and 1, and "III" gives 0, 1 and 2. Different values make swapped arguments
            // visible.
            RpcArg[] args = [.. call.Args.Select((k, i) => k == ArgKind.String ? (RpcArg)("a" + i) : (RpcArg)i)];
            // The request is what a client sends. The event is then built from the parsed request,
            // not from the original values, so a loss on the first leg carries through to the
            // final checks.
            var sent = Assert.IsType<RpcRequest>(RoomWire.DeserializeClient(RoomWire.Serialize(new RpcRequest(1001, call.Name, call.Target, args))));
            var relayed = Assert.IsType<RpcEvent>(RoomWire.DeserializeServer(RoomWire.Serialize(new RpcEvent(2, 1001, sent.Method, sent.Target, sent.Args))));
            var arrived = RemoteCalls.ByName[relayed.Method];
            // The name that arrives must lead back to the same catalogue object, and with it to
            // the same handler.
            Assert.Same(call, arrived);
            Assert.Equal(target, relayed.Target);
            Assert.True(arrived.ArgsMatch(relayed.Args), name);
            Assert.Equal(args, relayed.Args);
        }
    }

    [Fact]
    public void The_bots_via_server_chaal_is_the_same_call_by_another_route()
    {
        // The variant must equal the ordinary call in all but its target, so permissions and
        // arguments cannot drift apart.
        Assert.Equal(RemoteCalls.ChaalPlayer with { Target = RpcTarget.AllViaServer }, RemoteCalls.ChaalPlayerViaServer);
        // The wire carries the name, and the catalogue holds one entry per name. Looking up the
        // variant's name therefore gives the ordinary call, and a receiver treats both routes
        // alike.
        Assert.Same(RemoteCalls.ChaalPlayer, RemoteCalls.ByName[RemoteCalls.ChaalPlayerViaServer.Name]);
        // A Teen Patti stake is applied by its sender too only once the service delivers it.
        Assert.Equal(RemoteCalls.GiveMoney with { Target = RpcTarget.AllViaServer }, RemoteCalls.GiveMoneyViaServer);
        // The stake variant resolves to the ordinary GiveMoney, so it needs no handler of its own.
        Assert.Same(RemoteCalls.GiveMoney, RemoteCalls.ByName[RemoteCalls.GiveMoneyViaServer.Name]);
        // An Andar Bahar round's start clears the side totals, in the service's order with the money.
        Assert.Equal(RemoteCalls.SetInGame with { Target = RpcTarget.AllViaServer }, RemoteCalls.SetInGameViaServer);
        // SetInGame follows the same rule: the route differs, the entry found by name does not.
        Assert.Same(RemoteCalls.SetInGame, RemoteCalls.ByName[RemoteCalls.SetInGameViaServer.Name]);
    }

    /// <summary>
    /// The count and the type at each position must both fit, with no conversion: the text "1" does
    /// not pass for the number 1. A call without parameters accepts an empty list and refuses even
    /// a single 0.
    /// </summary>
    [Theory]
    [InlineData("GiveMoney", new object[] { 1, 2, 3 }, true)]
    [InlineData("GiveMoney", new object[] { "1", 2, 3 }, false)]
    [InlineData("GiveMoney", new object[] { 1, 2 }, false)]
    [InlineData("InitUI", new object[] { "Player0", "{}" }, true)]
    [InlineData("InitUI", new object[] { "Player0", 7 }, false)]
    [InlineData("ChaalPlayer", new object[] { }, true)]
    [InlineData("ChaalPlayer", new object[] { 0 }, false)]
    public void Arguments_must_have_the_calls_count_and_types(string name, object[] values, bool match)
    {
        // Attribute arguments cannot hold RpcArg values, so the rows carry plain objects that are
        // converted here. Whatever is not a string is unboxed as an int, so new rows must stick to
        // those two types.
        RpcArg[] args = [.. values.Select(v => v is string s ? (RpcArg)s : (RpcArg)(int)v)];
        Assert.Equal(match, RemoteCalls.ByName[name].ArgsMatch(args));
    }
}

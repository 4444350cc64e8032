using TeenPatti.Rooms.Protocol;
namespace TeenPatti.Game.Net;

/// <summary>The table's wire protocol: every remote call with its target set and its allowed senders.</summary>
public static class RemoteCalls
{
    private const CallReceiver NP = CallReceiver.NetworkedPlayer;
    private const CallReceiver TC = CallReceiver.TableController;

    // Arrival and leaving
    public static readonly RemoteCall InitPLayerInManager = new("InitPLayerInManager", NP, RpcTarget.MasterClient, CallSenders.Owner, 1);
    public static readonly RemoteCall InitTableData = new("InitTableData", NP, RpcTarget.All, CallSenders.Master, 2);
    public static readonly RemoteCall InitUI = new("InitUI", NP, RpcTarget.All, CallSenders.Master, 2);
    public static readonly RemoteCall Disconnect = new("Disconnect", NP, RpcTarget.All, CallSenders.Owner, 0);
    public static readonly RemoteCall ClearFromGame = new("ClearFromGame", NP, RpcTarget.All, CallSenders.Master, 0);
    public static readonly RemoteCall SyncRoom = new("SyncRoom", TC, RpcTarget.All, CallSenders.Master, 1);

    // Teen Patti hand
    public static readonly RemoteCall SetInGame = new("SetInGame", NP, RpcTarget.All, CallSenders.Master, 0);
    public static readonly RemoteCall SetNewCards = new("SetNewCards", NP, RpcTarget.All, CallSenders.Master, 2);
    public static readonly RemoteCall StartStep = new("StartStep", NP, RpcTarget.All, CallSenders.Master, 1);

    /// <summary>A human's chaal goes to all clients; a bot's goes via the server (<see cref="ChaalPlayerViaServer"/>).</summary>
    public static readonly RemoteCall ChaalPlayer = new("ChaalPlayer", NP, RpcTarget.All, CallSenders.Owner, 0);
    public static readonly RemoteCall ChaalPlayerViaServer = ChaalPlayer with { Target = RpcTarget.AllViaServer };
    public static readonly RemoteCall IncreaseBet = new("IncreaseBet", NP, RpcTarget.All, CallSenders.Owner, 0);
    public static readonly RemoteCall DecreaseBet = new("DecreaseBet", NP, RpcTarget.All, CallSenders.Owner, 0);

    /// <summary>From the owner's pack control, or from the master client when the turn timer runs out.</summary>
    public static readonly RemoteCall PackPlayer = new("PackPlayer", NP, RpcTarget.All, CallSenders.OwnerOrMaster, 0);
    public static readonly RemoteCall PackBot = new("PackBot", NP, RpcTarget.AllViaServer, CallSenders.Owner, 0);
    public static readonly RemoteCall ProceedPackOnServer = new("ProceedPackOnServer", NP, RpcTarget.MasterClient, CallSenders.Owner, 0);
    public static readonly RemoteCall PackPlayerByServer = new("PackPlayerByServer", NP, RpcTarget.All, CallSenders.Master, 0);
    public static readonly RemoteCall GiveMoney = new("GiveMoney", NP, RpcTarget.All, CallSenders.Master, 3);
    public static readonly RemoteCall SetTotal = new("SetTotal", NP, RpcTarget.All, CallSenders.Master, 1);
    public static readonly RemoteCall WinHand = new("WinHand", NP, RpcTarget.All, CallSenders.Master, 1);

    /// <summary>From the owner (see cards, blind limit) or from the engine when a side show is accepted.</summary>
    public static readonly RemoteCall SetSeenCardTrue = new("SetSeenCardTrue", NP, RpcTarget.All, CallSenders.OwnerOrMaster, 0);
    public static readonly RemoteCall ShowCardForAll = new("ShowCardForAll", NP, RpcTarget.All, CallSenders.Master, 0);

    // Side show
    public static readonly RemoteCall CallSideShow = new("CallSideShow", NP, RpcTarget.All, CallSenders.Owner, 0);
    public static readonly RemoteCall ProceedCallSideShowOnServer = new("ProceedCallSideShowOnServer", NP, RpcTarget.MasterClient, CallSenders.Owner, 0);
    public static readonly RemoteCall StartSideShow = new("StartSideShow", NP, RpcTarget.All, CallSenders.Master, 1);
    public static readonly RemoteCall AcceptSideShow = new("AcceptSideShow", NP, RpcTarget.MasterClient, CallSenders.Owner, 0);

    /// <summary>From the asked player, or from the master client when he lets his turn time run out.</summary>
    public static readonly RemoteCall DeclineSideShow = new("DeclineSideShow", NP, RpcTarget.MasterClient, CallSenders.OwnerOrMaster, 0);
    public static readonly RemoteCall ShowCardsOpponet = new("ShowCardsOpponet", NP, RpcTarget.All, CallSenders.Master, 1);

    // Information and chat
    public static readonly RemoteCall GlobalInfo = new("GlobalInfo", NP, RpcTarget.All, CallSenders.Master, 1);
    public static readonly RemoteCall EndTypeChat = new("EndTypeChat", NP, RpcTarget.MasterClient, CallSenders.Owner, 1);
    public static readonly RemoteCall NewChat = new("NewChat", NP, RpcTarget.All, CallSenders.Master, 2);

    // Andar Bahar
    public static readonly RemoteCall DealJoker = new("DealJoker", TC, RpcTarget.All, CallSenders.Master, 1);
    public static readonly RemoteCall DealAndarBahar = new("DealAndarBahar", TC, RpcTarget.All, CallSenders.Master, 2);
    public static readonly RemoteCall FirstBet = new("FirstBet", NP, RpcTarget.All, CallSenders.Master, 1);

    /// <summary>From the owner's bet controls, or from the master client when the turn timer runs out.</summary>
    public static readonly RemoteCall FinishedTurn = new("FinishedTurn", NP, RpcTarget.All, CallSenders.OwnerOrMaster, 4);
    public static readonly RemoteCall EndAndarBaharGame = new("EndAndarBaharGame", NP, RpcTarget.All, CallSenders.Master, 1);
    public static readonly RemoteCall SkipBetByServer = new("SkipBetByServer", NP, RpcTarget.All, CallSenders.Master, 0);

    /// <summary>Every call by name. The bot's via-server chaal shares its name with the human's.</summary>
    public static IReadOnlyDictionary<string, RemoteCall> ByName { get; } = new[]
    {
        InitPLayerInManager, InitTableData, InitUI, Disconnect, ClearFromGame, SyncRoom,
        SetInGame, SetNewCards, StartStep, ChaalPlayer, IncreaseBet, DecreaseBet,
        PackPlayer, PackBot, ProceedPackOnServer, PackPlayerByServer, GiveMoney, SetTotal, WinHand,
        SetSeenCardTrue, ShowCardForAll,
        CallSideShow, ProceedCallSideShowOnServer, StartSideShow, AcceptSideShow, DeclineSideShow, ShowCardsOpponet,
        GlobalInfo, EndTypeChat, NewChat,
        DealJoker, DealAndarBahar, FirstBet, FinishedTurn, EndAndarBaharGame, SkipBetByServer,
    }.ToDictionary(c => c.Name, StringComparer.Ordinal);
}

using TeenPatti.Game.Net;
using TeenPatti.Rooms.Protocol;
namespace TeenPatti.Game.Table;

/// <summary>The table's wire protocol: every remote call with its target set, allowed senders, argument types and receiver.</summary>
public static class RemoteCalls
{
    private const CallReceiver NP = CallReceiver.NetworkedPlayer;
    private const CallReceiver TC = CallReceiver.TableController;

    private static readonly ArgKind[] None = [];
    private static readonly ArgKind[] S = [ArgKind.String];
    private static readonly ArgKind[] I = [ArgKind.Int];
    private static readonly ArgKind[] SI = [ArgKind.String, ArgKind.Int];
    private static readonly ArgKind[] SS = [ArgKind.String, ArgKind.String];
    private static readonly ArgKind[] III = [ArgKind.Int, ArgKind.Int, ArgKind.Int];
    private static readonly ArgKind[] IIII = [ArgKind.Int, ArgKind.Int, ArgKind.Int, ArgKind.Int];
    private static readonly ArgKind[] ISSI = [ArgKind.Int, ArgKind.String, ArgKind.String, ArgKind.Int];

    // Arrival and leaving
    public static readonly RemoteCall InitPLayerInManager = new("InitPLayerInManager", NP, RpcTarget.MasterClient, CallSenders.Owner, S)
        { OnPlayer = (p, a) => { p.InitPLayerInManager(a[0].String); return true; } };
    public static readonly RemoteCall InitTableData = new("InitTableData", NP, RpcTarget.All, CallSenders.Master, SI)
        { OnPlayer = (p, a) => { p.InitTableData(a[0].String, a[1].Int); return true; } };
    public static readonly RemoteCall InitUI = new("InitUI", NP, RpcTarget.All, CallSenders.Master, SS)
        { OnPlayer = (p, a) => { p.InitUI(a[0].String, a[1].String); return true; } };
    /// <summary>The master's record of a seat and the pot, for the one actor back from a lost link; the others keep theirs.</summary>
    public static readonly RemoteCall ResyncPlayer = new("ResyncPlayer", NP, RpcTarget.All, CallSenders.Master, ISSI)
        { OnPlayer = (p, a) => { p.ResyncPlayer(a[0].Int, a[1].String, a[2].String, a[3].Int); return true; } };
    public static readonly RemoteCall Disconnect = new("Disconnect", NP, RpcTarget.All, CallSenders.Owner, None)
        { OnPlayer = (p, a) => { p.Disconnect(); return true; } };
    public static readonly RemoteCall ClearFromGame = new("ClearFromGame", NP, RpcTarget.All, CallSenders.Master, None)
        { OnPlayer = (p, a) => { p.ClearFromGame(); return true; } };
    public static readonly RemoteCall SyncRoom = new("SyncRoom", TC, RpcTarget.All, CallSenders.Master, S)
        { OnTable = (t, sender, a) => { t.ReceiveSyncRoom(sender, a[0].String); return true; } };
    /// <summary>The end of the master's account of the table for the one actor back from a lost link.</summary>
    public static readonly RemoteCall EndResync = new("EndResync", TC, RpcTarget.All, CallSenders.Master, I)
        { OnTable = (t, sender, a) => { t.ReceiveEndResync(a[0].Int); return true; } };
    /// <summary>The end of an account of the records sent to everybody; back at the master it closes the account.</summary>
    public static readonly RemoteCall EndAccount = new("EndAccount", TC, RpcTarget.AllViaServer, CallSenders.Master, None)
        { OnTable = (t, sender, a) => { t.ReceiveEndAccount(sender); return true; } };

    // Teen Patti hand
    public static readonly RemoteCall SetInGame = new("SetInGame", NP, RpcTarget.All, CallSenders.Master, None)
        { OnPlayer = (p, a) => { p.SetInGame(); return true; } };
    /// <summary>The participant cannot pay the boot: he is out of this hand, in his seat.</summary>
    public static readonly RemoteCall SitOut = new("SitOut", NP, RpcTarget.All, CallSenders.Master, None)
        { OnPlayer = (p, a) => { p.SitOut(); return true; } };

    /// <summary>An Andar Bahar round begins: it clears the side totals, so it runs in the service's order with the money.</summary>
    public static readonly RemoteCall SetInGameViaServer = SetInGame with { Target = RpcTarget.AllViaServer };

    /// <summary>The owner got coins at the table (a rewarded video): every copy of his record gets them.</summary>
    public static readonly RemoteCall AddMoney = new("AddMoney", NP, RpcTarget.All, CallSenders.Owner, I)
    {
        OnPlayer = (p, a) =>
        {
            if (a[0].Int <= 0) return false;
            p.AddMoney(a[0].Int);
            return true;
        },
    };
    public static readonly RemoteCall SetNewCards = new("SetNewCards", NP, RpcTarget.All, CallSenders.Master, SI)
    {
        OnPlayer = (p, a) =>
        {
            // Three cards a hand: a position outside them is malformed.
            if (a[1].Int is < 0 or > 2) return false;
            p.SetNewCards(a[0].String, a[1].Int);
            return true;
        },
    };
    public static readonly RemoteCall StartStep = new("StartStep", NP, RpcTarget.All, CallSenders.Master, I)
        { OnPlayer = (p, a) => { p.StartStep(a[0].Int); return true; } };

    /// <summary>A human's chaal goes to all clients; a bot's goes via the server (<see cref="ChaalPlayerViaServer"/>).</summary>
    public static readonly RemoteCall ChaalPlayer = new("ChaalPlayer", NP, RpcTarget.All, CallSenders.Owner, None)
        { OnPlayer = (p, a) => { p.ChaalPlayer(); return true; } };
    public static readonly RemoteCall ChaalPlayerViaServer = ChaalPlayer with { Target = RpcTarget.AllViaServer };
    public static readonly RemoteCall IncreaseBet = new("IncreaseBet", NP, RpcTarget.All, CallSenders.Owner, None)
        { OnPlayer = (p, a) => { p.IncreaseBet(); return true; } };
    public static readonly RemoteCall DecreaseBet = new("DecreaseBet", NP, RpcTarget.All, CallSenders.Owner, None)
        { OnPlayer = (p, a) => { p.DecreaseBet(); return true; } };

    /// <summary>From the owner's pack control, or from the master client when the turn timer runs out.</summary>
    public static readonly RemoteCall PackPlayer = new("PackPlayer", NP, RpcTarget.All, CallSenders.OwnerOrMaster, None)
        { OnPlayer = (p, a) => { p.PackPlayer(); return true; } };
    public static readonly RemoteCall PackBot = new("PackBot", NP, RpcTarget.AllViaServer, CallSenders.Owner, None)
        { OnPlayer = (p, a) => { p.PackBot(); return true; } };
    public static readonly RemoteCall ProceedPackOnServer = new("ProceedPackOnServer", NP, RpcTarget.MasterClient, CallSenders.Owner, None)
        { OnPlayer = (p, a) => { p.ProceedPackOnServer(); return true; } };
    public static readonly RemoteCall PackPlayerByServer = new("PackPlayerByServer", NP, RpcTarget.All, CallSenders.Master, None)
        { OnPlayer = (p, a) => { p.PackPlayerByServer(); return true; } };
    // Money and the pot of a Teen Patti hand change on every client, the sender's too, only as the service delivers
    // the call: a master whose link is gone cannot move coins on its own copy.
    public static readonly RemoteCall GiveMoney = new("GiveMoney", NP, RpcTarget.All, CallSenders.Master, III)
        { OnPlayer = (p, a) => { p.GiveMoney(a[0].Int, a[1].Int, a[2].Int); return true; } };

    /// <summary>A stake into a Teen Patti pot: applied everywhere, the master too, once the service delivers it.</summary>
    public static readonly RemoteCall GiveMoneyViaServer = GiveMoney with { Target = RpcTarget.AllViaServer };
    public static readonly RemoteCall SetTotal = new("SetTotal", NP, RpcTarget.AllViaServer, CallSenders.Master, I)
        { OnPlayer = (p, a) => { p.SetTotal(a[0].Int); return true; } };
    public static readonly RemoteCall WinHand = new("WinHand", NP, RpcTarget.AllViaServer, CallSenders.Master, I)
        { OnPlayer = (p, a) => { p.WinHand(a[0].Int); return true; } };

    /// <summary>From the owner (see cards, blind limit) or from the engine when a side show is accepted.</summary>
    public static readonly RemoteCall SetSeenCardTrue = new("SetSeenCardTrue", NP, RpcTarget.All, CallSenders.OwnerOrMaster, None)
        { OnPlayer = (p, a) => { p.SetSeenCardTrue(); return true; } };
    public static readonly RemoteCall ShowCardForAll = new("ShowCardForAll", NP, RpcTarget.All, CallSenders.Master, None)
        { OnPlayer = (p, a) => { p.ShowCardForAll(); return true; } };

    // Side show
    public static readonly RemoteCall CallSideShow = new("CallSideShow", NP, RpcTarget.All, CallSenders.Owner, None)
        { OnPlayer = (p, a) => { p.CallSideShow(); return true; } };
    public static readonly RemoteCall ProceedCallSideShowOnServer = new("ProceedCallSideShowOnServer", NP, RpcTarget.MasterClient, CallSenders.Owner, None)
        { OnPlayer = (p, a) => { p.ProceedCallSideShowOnServer(); return true; } };
    public static readonly RemoteCall StartSideShow = new("StartSideShow", NP, RpcTarget.All, CallSenders.Master, S)
        { OnPlayer = (p, a) => { p.StartSideShow(a[0].String); return true; } };
    public static readonly RemoteCall AcceptSideShow = new("AcceptSideShow", NP, RpcTarget.MasterClient, CallSenders.Owner, None)
        { OnPlayer = (p, a) => { p.AcceptSideShow(); return true; } };

    /// <summary>From the asked player, or from the master client when he lets his turn time run out.</summary>
    public static readonly RemoteCall DeclineSideShow = new("DeclineSideShow", NP, RpcTarget.MasterClient, CallSenders.OwnerOrMaster, None)
        { OnPlayer = (p, a) => { p.DeclineSideShow(); return true; } };
    public static readonly RemoteCall ShowCardsOpponet = new("ShowCardsOpponet", NP, RpcTarget.All, CallSenders.Master, S)
        { OnPlayer = (p, a) => { p.ShowCardsOpponet(a[0].String); return true; } };

    // Information and chat
    public static readonly RemoteCall GlobalInfo = new("GlobalInfo", NP, RpcTarget.All, CallSenders.Master, S)
        { OnPlayer = (p, a) => { p.GlobalInfo(a[0].String); return true; } };
    public static readonly RemoteCall EndTypeChat = new("EndTypeChat", NP, RpcTarget.MasterClient, CallSenders.Owner, S)
        { OnPlayer = (p, a) => { p.EndTypeChat(a[0].String); return true; } };
    public static readonly RemoteCall NewChat = new("NewChat", NP, RpcTarget.All, CallSenders.Master, SI)
        { OnPlayer = (p, a) => { p.NewChat(a[0].String, a[1].Int); return true; } };

    // Andar Bahar
    public static readonly RemoteCall DealJoker = new("DealJoker", TC, RpcTarget.All, CallSenders.Master, S)
        { OnTable = (t, _, a) => { t.DealJoker(a[0].String); return true; } };
    public static readonly RemoteCall DealAndarBahar = new("DealAndarBahar", TC, RpcTarget.All, CallSenders.Master, SS)
        { OnTable = (t, _, a) => { t.DealAndarBahar(a[0].String, a[1].String); return true; } };
    public static readonly RemoteCall FirstBet = new("FirstBet", NP, RpcTarget.All, CallSenders.Master, I)
        { OnPlayer = (p, a) => { p.FirstBet(a[0].Int); return true; } };

    /// <summary>From the owner's bet controls, or from the master client when the turn timer runs out.</summary>
    public static readonly RemoteCall FinishedTurn = new("FinishedTurn", NP, RpcTarget.All, CallSenders.OwnerOrMaster, IIII)
        { OnPlayer = (p, a) => { p.FinishedTurn(a[0].Int, a[1].Int, a[2].Int, a[3].Int); return true; } };
    /// <summary>A participant's payout: applied everywhere, the master too, once the service delivers it.</summary>
    public static readonly RemoteCall EndAndarBaharGame = new("EndAndarBaharGame", NP, RpcTarget.AllViaServer, CallSenders.Master, I)
        { OnPlayer = (p, a) => { p.EndAndarBaharGame(a[0].Int); return true; } };

    /// <summary>After every payout of a round, in the service's order: the round is paid out everywhere.</summary>
    public static readonly RemoteCall EndAndarBaharRound = new("EndAndarBaharRound", TC, RpcTarget.AllViaServer, CallSenders.Master, I)
    {
        OnTable = (t, _, a) =>
        {
            if (a[0].Int is not (TableEngine.AndarSide or TableEngine.BaharSide)) return false;
            t.EndAndarBaharRound(a[0].Int);
            return true;
        },
    };
    public static readonly RemoteCall SkipBetByServer = new("SkipBetByServer", NP, RpcTarget.All, CallSenders.Master, None)
        { OnPlayer = (p, a) => { p.SkipBetByServer(); return true; } };

    /// <summary>Every call by name. The bot's via-server chaal shares its name with the human's.</summary>
    public static IReadOnlyDictionary<string, RemoteCall> ByName { get; } = new[]
    {
        InitPLayerInManager, InitTableData, InitUI, ResyncPlayer, Disconnect, ClearFromGame, SyncRoom, EndResync, EndAccount,
        SetInGame, SitOut, AddMoney, SetNewCards, StartStep, ChaalPlayer, IncreaseBet, DecreaseBet,
        PackPlayer, PackBot, ProceedPackOnServer, PackPlayerByServer, GiveMoney, SetTotal, WinHand,
        SetSeenCardTrue, ShowCardForAll,
        CallSideShow, ProceedCallSideShowOnServer, StartSideShow, AcceptSideShow, DeclineSideShow, ShowCardsOpponet,
        GlobalInfo, EndTypeChat, NewChat,
        DealJoker, DealAndarBahar, FirstBet, FinishedTurn, EndAndarBaharGame, EndAndarBaharRound, SkipBetByServer,
    }.ToDictionary(c => c.Name, StringComparer.Ordinal);
}

using Microsoft.Extensions.Logging;
using TeenPatti.Framework.Json;
using TeenPatti.Game.Json;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Net;

/// <summary>
/// A participant's networked player on one client: carries this client's copy of the participant's record and
/// receives the table's remote calls for him. Views are optional: a client without a drawn table has none.
/// </summary>
public sealed partial class PlayerManagerPun
{
    public PlayerData playerData = new();
    public bool isDisconnect;
    public ISeatView? myUI;
    public ILocalControls? localPlayer;
    public TeenPattiPhoton managerMain;
    public ITableTexts? hud;
    public PlayerSave? _playerSave;
    public TableInfo tableInfo;

    private readonly IRoomLink _link;
    private readonly ILogger _log;

    /// <summary>The seat's name as the master client sent it with "InitUI"; kept for clients without seat views.</summary>
    private string _seatName = "";

    internal PlayerManagerPun(TeenPattiPhoton main, IRoomLink link, ILogger log, int viewId, int ownerActor)
    {
        managerMain = main;
        _link = link;
        _log = log;
        ViewId = viewId;
        OwnerActor = ownerActor;
    }

    /// <summary>The room service's identifier of this object, the same on every client.</summary>
    public int ViewId { get; }

    /// <summary>Actor number of the client that created this object.</summary>
    public int OwnerActor { get; }

    /// <summary>A turn of this participant began here ("StartStep") and has not ended.</summary>
    public bool TurnRunning { get; internal set; }

    /// <summary>Whether the room service has removed this object from this client.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>This client owns the object and it is a human's.</summary>
    public bool IsMine => OwnerActor == _link.LocalActor && !playerData.IsBot;

    /// <summary>This client owns the object (a human's own, or a bot on the client that made it).</summary>
    public bool IsOwnedHere => OwnerActor == _link.LocalActor;

    public bool IsMaster => _link.IsMasterClient;

    public int GetIdOrderUI() => myUI?.IdOrder ?? managerMain.SeatOrderOf(_seatName);

    public string GetNameUI() => myUI?.Name ?? _seatName;

    public CardData[] GetCurrentCards() => playerData.currentCards;

    public int GetChallLimit() => tableInfo.chalLimit;

    public bool CanIncreaseBoot()
    {
        long twice = 2L * playerData.currentBootPlayer;
        if (tableInfo.chalLimit != 0 && tableInfo.chalLimit < twice) return false;
        return playerData.Money >= twice;
    }

    /// <summary>Sends a catalogued call on this object, to the call's own target set.</summary>
    public void RPC(RemoteCall call, params RpcArg[] args) => _link.Rpc(ViewId, call.Name, call.Target, args);

    /// <summary>Sends a call by name on this object.</summary>
    public void RPC(string method, RpcTarget target, params RpcArg[] args) => _link.Rpc(ViewId, method, target, args);

    /// <summary>Turns the participant's cards face up on this client.</summary>
    public void ShowCard()
    {
        if (playerData.IsPacked) return;
        var cards = playerData.currentCards;
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i].isClose = false;
            myUI?.SetCard(cards[i], i, false);
        }
        myUI?.SetCardCombinationText(playerData.currentCombination);
    }

    /// <summary>The see-cards control: look at the cards, or, once seen (or blind at Pot Blind), ask for a show.</summary>
    public void OnSeenCard()
    {
        if (playerData.IsSeenCard || managerMain.typeTable == eTable.PotBlind)
        {
            RPC(RemoteCalls.CallSideShow);
            RPC(RemoteCalls.ProceedCallSideShowOnServer);
        }
        else
        {
            RPC(RemoteCalls.SetSeenCardTrue);
        }
    }

    /// <summary>The instantiation report: runs on every client when the service creates this object here.</summary>
    internal void OnInstantiated()
    {
        _playerSave = managerMain.Profile;
        playerData.currentCards = new CardData[3];
        // A client that arrives later never gets "InitTableData" for the players already seated; they play by the
        // table's limits all the same, so every client's copies judge a raise alike.
        tableInfo = managerMain.tableInfo;
        hud = managerMain.hud;
        hud?.ClearTextGlobalInfo();
        if (!IsOwnedHere) return;

        if (managerMain.botIndex < 0)
        {
            managerMain.ApplyTableBackground();
            if (_playerSave is not null)
            {
                playerData.FacebookId = _playerSave.GetFacebookId();
                playerData.Money = _playerSave.GetCurrentMoney();
                playerData.NamePlayer = _playerSave.GetCurrentNamey();
                playerData.experience = _playerSave.GetExp();
                playerData.Location = _playerSave.GetLocation();
            }
            playerData.ID = (uint)_link.LocalActor;
            playerData.IsVideo = managerMain.Preferences.GetInt("UseVideo", 0) != 0;
            localPlayer = managerMain.CreateLocalControls(this);
            localPlayer?.SetTextMoneyTopBar(playerData.Money.ToString());
        }
        else
        {
            var bot = managerMain.botsData[managerMain.botIndex];
            playerData.Money = bot.Money;
            playerData.NamePlayer = bot.NamePlayer;
            playerData.experience = bot.experience;
            playerData.Location = bot.Location;
            playerData.IsBot = bot.IsBot;
            playerData.FacebookId = "";
            playerData.ID = 0;
            playerData.IsVideo = false;
        }
        RPC(RemoteCalls.InitPLayerInManager, WireJson.Serialize(playerData));
    }

    /// <summary>The local client has left the room or lost its connection.</summary>
    internal void OnLeftRoomOrDisconnected()
    {
        playerData.playerType = ePlayerType.Empty;
        myUI?.ClearUI();
    }
}

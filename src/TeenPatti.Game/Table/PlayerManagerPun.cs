using Microsoft.Extensions.Logging;
using TeenPatti.Game.Json;
using TeenPatti.Game.Net;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Table;

/// <summary>
/// A participant's networked player on one client: carries this client's copy of the participant's record and
/// receives the table's remote calls for him. What the views should show goes out as the engine's events.
/// </summary>
public sealed partial class PlayerManagerPun
{
    public PlayerData playerData = new();
    public bool isDisconnect;
    public TableEngine managerMain;
    public PlayerSave? _playerSave;

    // What the local player has put in since the hand began, while it is undecided.
    private int _handStakes;
    public TableInfo tableInfo;

    private readonly IRoomState _room;
    private readonly ITableEvents _events;
    private readonly ILogger _log;

    /// <summary>The seat's name as the master client sent it with "InitUI"; kept for clients without seat views.</summary>
    private string _seatName = "";

    internal PlayerManagerPun(TableEngine main, ILogger log, int viewId, int ownerActor)
    {
        managerMain = main;
        _room = main.Room;
        _events = main.Events;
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
    public bool IsMine => OwnerActor == _room.LocalActor && !playerData.IsBot;

    /// <summary>This client owns the object (a human's own, or a bot on the client that made it).</summary>
    public bool IsOwnedHere => OwnerActor == _room.LocalActor;

    public bool IsMaster => _room.IsMasterClient;

    public int GetIdOrderUI() => managerMain.SeatOrderOf(_seatName);

    public string GetNameUI() => _seatName;

    /// <summary>A seat view shows this player without "InitUI" (views under test): he sits in its seat.</summary>
    internal void TakeSeatName(string seatName)
    {
        if (_seatName.Length == 0) _seatName = seatName;
    }

    public CardData[] GetCurrentCards() => playerData.currentCards;

    public int GetChallLimit() => tableInfo.chalLimit;

    public bool CanIncreaseBoot()
    {
        long twice = 2L * playerData.currentBootPlayer;
        if (tableInfo.chalLimit != 0 && tableInfo.chalLimit < twice) return false;
        return playerData.Money >= twice;
    }

    /// <summary>Sends a catalogued call on this object, to the call's own target set.</summary>
    public void RPC(RemoteCall call, params RpcArg[] args) => managerMain.Send(ViewId, call, args);

    /// <summary>Turns the participant's cards face up on this client.</summary>
    public void ShowCard()
    {
        if (playerData.IsPacked) return;
        var cards = playerData.currentCards;
        for (int i = 0; i < cards.Length; i++) cards[i].isClose = false;
        _events.CardsShown(this);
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
        _events.GlobalInfoCleared();
        if (!IsOwnedHere) return;

        if (managerMain.botIndex < 0)
        {
            if (_playerSave is not null)
            {
                playerData.FacebookId = _playerSave.GetFacebookId();
                playerData.Money = _playerSave.GetCurrentMoney();
                playerData.NamePlayer = _playerSave.GetCurrentNamey();
                playerData.experience = _playerSave.GetExp();
                playerData.Location = _playerSave.GetLocation();
            }
            playerData.ID = (uint)_room.LocalActor;
            playerData.IsVideo = managerMain.Preferences.GetInt("UseVideo", 0) != 0;
            managerMain.LocalPlayer = this;
            managerMain.HasLocalControls = _events.LocalPlayerCreated(this);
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

    /// <summary>
    /// The local player's introduction ("InitPLayerInManager") again, to a new master: it went to the old one alone,
    /// which lost its link before it gave him a seat.
    /// </summary>
    internal void Reintroduce() => RPC(RemoteCalls.InitPLayerInManager, WireJson.Serialize(playerData));

    /// <summary>Coins the local player got at the table (a rewarded video), for every copy of his record.</summary>
    public void AddMoneyForAll(int amount)
    {
        if (IsMine && amount > 0) RPC(RemoteCalls.AddMoney, amount);
    }

    /// <summary>
    /// Back from a lost link, the master's record of this player replaced the local one: the profile's balance
    /// follows it (charges and wins of the time away), and so do the stakes of a hand still undecided.
    /// </summary>
    internal void AdoptRecordAfterRejoin(int localMoney)
    {
        int missed = SaturatingMath.Subtract(localMoney, playerData.Money);
        _handStakes = playerData.playerType == ePlayerType.PlayerStartGame ? SaturatingMath.Add(_handStakes, missed) : 0;
        if (_playerSave is not null && _playerSave.GetCurrentMoney() != playerData.Money) _playerSave.SaveNewMoney(playerData.Money);
        _events.ControlsMoney(this, playerData.Money);
    }

    /// <summary>The local client has left the room or lost its connection.</summary>
    internal void OnLeftRoomOrDisconnected(bool connectionLost)
    {
        // Nobody may decide a hand the service dropped under us: its stakes wait until the service says whether
        // the table lives on.
        if (connectionLost && IsMine && _handStakes != 0)
            _playerSave?.SaveHandInDoubt(_handStakes);
        _handStakes = 0;
        playerData.playerType = ePlayerType.Empty;
        _events.SeatCleared(this);
    }
}

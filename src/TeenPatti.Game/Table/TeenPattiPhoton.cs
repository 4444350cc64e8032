using Microsoft.Extensions.Logging;
using TeenPatti.Game.Net;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.Json;
using TeenPatti.Game.Json;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Table;

/// <summary>
/// The table controller of one client. On the master client it is the table engine (seats, deals, turns, pot,
/// bots, decisions); elsewhere it sets the table up, keeps the networked players and takes over on a master change.
/// </summary>
public sealed partial class TeenPattiPhoton : IRoomEvents
{
    /// <summary>Template of the networked player object.</summary>
    public const string PlayerTemplate = "PlayerConectedPun";

    /// <summary>Fixed view id of the table controller's own scene object.</summary>
    public const int ControllerViewId = 1;

    public List<PlayerManagerPun> players = new();
    public ManagerInfo managerInfo = new();
    public TableInfo tableInfo;
    public eTable typeTable;
    public DeckManager deckManager;
    public List<PlayerData> botsData = new();
    public int botIndex = -1;
    public ITableTexts? hud;

    private readonly TableServices _services;
    private readonly IRoomLink _link;
    private readonly Scheduler _scheduler;
    private readonly ILogger _log;
    private readonly ILogger _playerLog;
    private readonly ITableScreen? _views;
    private readonly TableSeat[] _seats;

    /// <summary>Every networked player present on this client, in creation order.</summary>
    private readonly List<PlayerManagerPun> _present = new();
    private readonly Dictionary<int, PlayerManagerPun> _byViewId = new();

    private readonly Func<PlayerManagerPun, ILocalControls>? _controlsFactory;

    /// <summary>
    /// Creates the controller; <paramref name="views"/> is null on a client whose table is not drawn, and
    /// <paramref name="controls"/>, when given, makes the local player's controls in place of the screen's.
    /// </summary>
    public TeenPattiPhoton(TableServices services, ITableScreen? views, Func<PlayerManagerPun, ILocalControls>? controls = null)
    {
        _controlsFactory = controls;
        _services = services;
        _link = services.Link;
        _scheduler = services.Scheduler;
        _log = services.LoggerFactory.CreateLogger("TeenPattiPhoton");
        _playerLog = services.LoggerFactory.CreateLogger("PlayerManagerPun");
        _views = views;
        deckManager = new DeckManager(services.Random);
        _seats = new TableSeat[TableSeat.SeatCount];
        for (int i = 0; i < _seats.Length; i++)
        {
            var view = views?.Seat(i);
            _seats[i] = new TableSeat(view?.Name ?? TableSeat.DefaultSeatName(i), view?.IdOrder ?? i, view);
        }
        hud = views?.Hud;
        Bots = new BotManager(services.Scheduler, services.Random, _link, services.LoggerFactory.CreateLogger("BotManager"));
    }

    /// <summary>This client's bot decision maker.</summary>
    public BotManager Bots { get; }

    public PlayerSave? Profile => _services.Profile;
    public IPreferences Preferences => _services.Preferences;
    public IRoomLink Link => _link;
    public bool IsMasterClient => _link.IsMasterClient;
    public bool HasSeatViews => _views is not null;
    public IReadOnlyList<TableSeat> Seats => _seats;

    /// <summary>Every networked player present on this client, in creation order.</summary>
    public IReadOnlyList<PlayerManagerPun> PresentPlayers => _present;

    /// <summary>The local human's networked player, once created.</summary>
    public PlayerManagerPun? LocalPlayer { get; private set; }

    /// <summary>Raised when this client leaves the table (its participant was cleared, or the room is gone).</summary>
    public event Action? LeftTable;

    /// <summary>Raised on the master client after each change of the round state that a successor needs.</summary>
    public event Action? RoundStateChanged;

    /// <summary>Master client: a participant was seated.</summary>
    public event Action<PlayerManagerPun>? PlayerSeated;

    /// <summary>Master client: a participant left the table (departure, vanished client, or a bot making room),
    /// taking his money with him.</summary>
    public event Action<PlayerManagerPun>? PlayerRemoved;

    /// <summary>Master client: an arrival found every seat taken and was sent back.</summary>
    public event Action<PlayerManagerPun>? TableFull;

    /// <summary>Master client: a hand was won, with the pot paid out.</summary>
    public event Action<PlayerManagerPun, int>? HandWon;

    /// <summary>Whether the setup failed (an unknown table variant): the table is not usable.</summary>
    public bool SetupFailed { get; private set; }

    // ---- setup

    /// <summary>Table setup: limits for the profile's table, the local networked player, the bot routine.</summary>
    public void Setup()
    {
        if (_link.InRoom) _log.LogInformation("In room: {0}\n{1}", _link.RoomName, _link.LocalActor);
        typeTable = Profile?.currentTable ?? eTable.None;
        try
        {
            tableInfo = TableInfo.ForTable(typeTable);
        }
        catch (ArgumentOutOfRangeException)
        {
            _log.LogError("throw new ArgumentOutOfRangeException();");
            SetupFailed = true;
            return;
        }
        // Players already present (a late joiner's buffered objects) play by the table's limits too.
        foreach (var p in _present)
            if (p.tableInfo.Equals(default(TableInfo))) p.tableInfo = tableInfo;
        _views?.ApplyVariant(typeTable);
        _link.Instantiate(PlayerTemplate);
        _log.LogWarning("instantiating new player...");
        if (typeTable != eTable.Private && typeTable != eTable.AndarBahar && _services.GenerateBots)
            _scheduler.StartCoroutine(this, nameof(CheckAndGenerateBot), CheckAndGenerateBot());
        else if (players.Count == 1)
            _scheduler.Invoke(this, nameof(Delay), 0.1, Delay);
        _views?.ShowShareButton();
    }

    /// <summary>Sets the table variant and its limits without the rest of the setup (tests of the views use it).</summary>
    internal void SetVariant(eTable table)
    {
        typeTable = table;
        tableInfo = TableInfo.ForTable(table);
    }

    public void Delay()
    {
        _log.LogInformation("ReorderChairsPositionsOnTable");
        if (players.Count > 0) ReorderChairsPositionsOnTable(players[0].GetIdOrderUI());
    }

    /// <summary>Shows the seat whose order is <paramref name="p_startPositionIndex"/> at place 2.</summary>
    public void ReorderChairsPositionsOnTable(int p_startPositionIndex)
    {
        int k = StepsToPlaceTwo(p_startPositionIndex);
        for (int i = 0; i < _seats.Length; i++)
            _views?.PlaceSeat(i, (k + i) % 5);
    }

    /// <summary>Steps from p to 2, adding one and wrapping from 4 to 0.</summary>
    internal static int StepsToPlaceTwo(int p) => ((2 - p) % 5 + 5) % 5;

    /// <summary>The place each seat view is drawn at when the seat <paramref name="p"/> is turned to place 2.</summary>
    internal static int PlaceOf(int seatIndex, int p) => (StepsToPlaceTwo(p) + seatIndex) % 5;

    public void ApplyTableBackground() => _views?.ApplyTableBackground(typeTable);

    internal ILocalControls? CreateLocalControls(PlayerManagerPun player)
    {
        LocalPlayer = player;
        return _controlsFactory is not null ? _controlsFactory(player) : _views?.CreateLocalControls(player);
    }

    // ---- counts

    public void UpdateRoomStatus()
    {
        if (!_link.IsMasterClient) return;
        if (players.Count < _link.MaxPlayers)
        {
            _link.SetRoomOpen(true, true);
            _log.LogInformation("[Room]: Opened now");
        }
        else
        {
            _link.SetRoomOpen(false, false);
            _log.LogInformation("[Room]: Closed now");
        }
    }

    public int CountPlayersInGame()
    {
        for (int i = 0; i < players.Count;)
        {
            if (players[i].IsDestroyed) RemoveFromPlayersAt(i);
            else i++;
        }
        int count = 0;
        foreach (var p in players)
            if (p.playerData.IsStillInHand) count++;
        UpdateRoomStatus();
        return count;
    }

    /// <summary>Still-in-hand count without the list repair and room update: for decisions inside one step.</summary>
    internal int StillInHandCount()
    {
        int count = 0;
        foreach (var p in players)
            if (!p.IsDestroyed && p.playerData.IsStillInHand) count++;
        return count;
    }

    public int GetNumWinPlayer()
    {
        int last = 0;
        for (int i = 0; i < players.Count; i++)
            if (players[i].playerData.IsStillInHand) last = i;
        return last;
    }

    public void ReloadPlayerList()
    {
        players.Clear();
        foreach (var p in _present)
            if (!p.IsDestroyed) players.Add(p);
    }

    /// <summary>
    /// Removes a player from the turn order and keeps the positions that point into it on the same players: the
    /// turn pointer and the side-show asker move down with the entries after the removed one.
    /// </summary>
    private void RemoveFromPlayersAt(int index)
    {
        players.RemoveAt(index);
        if (index <= managerInfo.currentPlayerStep) managerInfo.currentPlayerStep--;
        if (index < managerInfo.playerIdStartedSideShow) managerInfo.playerIdStartedSideShow--;
    }

    private void RemoveFromPlayers(PlayerManagerPun player)
    {
        int index = players.IndexOf(player);
        if (index >= 0) RemoveFromPlayersAt(index);
    }

    // ---- seats and look-ups

    internal ISeatView? FindSeatView(string name) => _views?.FindSeatView(name);

    internal int SeatOrderOf(string seatName)
    {
        foreach (var s in _seats)
            if (s.Name == seatName) return s.IdOrder;
        return -1;
    }

    private TableSeat? SeatByName(string name)
    {
        foreach (var s in _seats)
            if (s.Name == name) return s;
        return null;
    }

    internal PlayerManagerPun? FindNetworkedPlayerByName(string name)
    {
        foreach (var p in _present)
            if (!p.IsDestroyed && p.playerData.NamePlayer == name) return p;
        return null;
    }

    /// <summary>The networked player with this view id on this client, if present.</summary>
    public PlayerManagerPun? FindByViewId(int viewId) => _byViewId.GetValueOrDefault(viewId);

    // ---- round state

    public void SyncRoom(string info)
    {
        _log.LogInformation("SyncRoom {0}", info);
        managerInfo = WireJson.Deserialize<ManagerInfo>(info);
    }

    /// <summary>Master client: sends the round state to every client so that a successor continues from it.</summary>
    private void SendSyncRoom()
    {
        if (!_link.IsMasterClient) return;
        _link.Rpc(ControllerViewId, RemoteCalls.SyncRoom.Name, RpcTarget.All, WireJson.Serialize(managerInfo));
        RoundStateChanged?.Invoke();
    }

    /// <summary>Called by the participant's own controls when he leaves the table.</summary>
    internal void LeaveTable()
    {
        // The leave runs next frame: the engine may still be sending the handover in this same step.
        _scheduler.Invoke(this, nameof(LeaveTable), 0, () =>
        {
            if (_link.InRoom) _link.LeaveRoom();
        });
    }

    private void SendOnAll(RemoteCall call, params RpcArg[] args)
    {
        // A snapshot: receivers running inside the send may change the list.
        foreach (var p in players.ToArray())
            if (!p.IsDestroyed) p.RPC(call, args);
    }
}

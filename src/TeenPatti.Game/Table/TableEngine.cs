using Microsoft.Extensions.Logging;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Json;
using TeenPatti.Game.Net;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Table;

/// <summary>
/// The table of one client as state and commands: the room's reports and calls come in, remote calls, room
/// operations and view events go out. On the master client it runs the table (seats, deals, turns, pot, bots,
/// decisions); elsewhere it keeps the networked players and takes over on a master change.
/// </summary>
public sealed partial class TableEngine : IRoomEvents
{
    /// <summary>Template of the networked player object.</summary>
    public const string PlayerTemplate = "PlayerConectedPun";

    /// <summary>Fixed view id of the table controller's own scene object.</summary>
    public const int ControllerViewId = 1;

    // How long an account of the records waits for this client's calls to come back before it goes all the same.
    private const double AccountPatienceSeconds = 5;

    public List<PlayerManagerPun> players = new();
    public ManagerInfo managerInfo = new();
    public TableInfo tableInfo;
    public eTable typeTable;
    public DeckManager deckManager;
    public List<PlayerData> botsData = new();
    public int botIndex = -1;

    private readonly EngineServices _services;
    private readonly IRoomState _room;
    private readonly ITableOutput _out;
    private readonly ITableEvents _events;
    private readonly Scheduler _scheduler;
    private readonly ILogger _log;
    private readonly ILogger _playerLog;
    private readonly TableSeat[] _seats;

    /// <summary>Every networked player present on this client, in creation order.</summary>
    private readonly List<PlayerManagerPun> _present = new();
    private readonly Dictionary<int, PlayerManagerPun> _byViewId = new();
    private readonly List<PlayerManagerPun[]> _snapshots = new();
    private readonly CallsInFlight _inFlight = new();
    // Master: records other clients' calls changed while an account of the records to everybody was on its way.
    private readonly HashSet<int> _changedUnderAccount = new();
    private int _snapshotDepth;

    /// <param name="services">The client's scheduler, random source, profile and loggers.</param>
    /// <param name="room">What the engine may read of the room: actors, master, owners.</param>
    /// <param name="output">Where the engine's calls and room operations go.</param>
    /// <param name="events">Where the engine's events for the views go.</param>
    /// <param name="seats">Names and orders of the five seats, as this client's seat views have them.</param>
    public TableEngine(EngineServices services, IRoomState room, ITableOutput output, ITableEvents events,
        IReadOnlyList<(string Name, int IdOrder)>? seats = null)
    {
        _services = services;
        _room = room;
        _out = output;
        _events = events;
        _scheduler = services.Scheduler;
        _log = services.LoggerFactory.CreateLogger("TeenPattiPhoton");
        _playerLog = services.LoggerFactory.CreateLogger("PlayerManagerPun");
        deckManager = new DeckManager(services.Random);
        _seats = new TableSeat[TableSeat.SeatCount];
        for (int i = 0; i < _seats.Length; i++)
        {
            var (name, order) = seats is not null && i < seats.Count ? seats[i] : (TableSeat.DefaultSeatName(i), i);
            _seats[i] = new TableSeat(i, name, order);
        }
        Bots = new BotManager(services.Scheduler, services.Random, room, services.LoggerFactory.CreateLogger("BotManager"));
    }

    /// <summary>What this client saw of the turn under way: an heir finishes it from this.</summary>
    public TurnRecord Turn { get; } = new();

    /// <summary>This client's bot decision maker.</summary>
    public BotManager Bots { get; }

    public PlayerSave? Profile => _services.Profile;
    public IPreferences Preferences => _services.Preferences;
    public IRoomState Room => _room;
    public bool IsMasterClient => _room.IsMasterClient;
    public IReadOnlyList<TableSeat> Seats => _seats;

    /// <summary>Every networked player present on this client, in creation order.</summary>
    public IReadOnlyList<PlayerManagerPun> PresentPlayers => _present;

    /// <summary>The local human's networked player, once created.</summary>
    public PlayerManagerPun? LocalPlayer { get; internal set; }

    /// <summary>Whether the local human has controls here (a drawn table or scripted ones).</summary>
    public bool HasLocalControls { get; internal set; }

    internal ITableEvents Events => _events;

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

    /// <summary>Master client: a hand was won, with the pot paid out (raised as the service delivers the win).</summary>
    public event Action<PlayerManagerPun, int>? HandWon;

    /// <summary>Whether the setup failed (an unknown table variant): the table is not usable.</summary>
    public bool SetupFailed { get; private set; }

    // ---- setup

    /// <summary>Table setup: limits for the profile's table, the local networked player, the bot routine.</summary>
    public void Setup()
    {
        if (_room.InRoom) _log.LogInformation("In room: {0}\n{1}", _room.RoomName, _room.LocalActor);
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
        _events.VariantChosen(typeTable);
        _out.Instantiate(PlayerTemplate);
        _log.LogWarning("instantiating new player...");
        if (typeTable != eTable.Private && typeTable != eTable.AndarBahar && _services.GenerateBots)
            _scheduler.StartCoroutine(this, nameof(CheckAndGenerateBot), CheckAndGenerateBot());
        else if (players.Count == 1)
            _scheduler.Invoke(this, nameof(Delay), 0.1, Delay);
        _events.TableOpened();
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

    /// <summary>Turns the seats so that the seat with this order shows at place 2.</summary>
    public void ReorderChairsPositionsOnTable(int p_startPositionIndex) => _events.SeatsTurned(p_startPositionIndex);

    // ---- counts

    public void UpdateRoomStatus()
    {
        if (!_room.IsMasterClient) return;
        // The room counts its members; the bots' seats are told to it so that a join finds every seat counted.
        int bots = 0;
        foreach (var p in players)
            if (p.playerData.IsBot) bots++;
        if (players.Count < _room.MaxPlayers)
        {
            _out.SetRoomOpen(true, true, bots);
            _log.LogInformation("[Room]: Opened now");
        }
        else
        {
            _out.SetRoomOpen(false, false, bots);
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
        if (!_room.IsMasterClient) return;
        _out.Send(ControllerViewId, RemoteCalls.SyncRoom, [WireJson.Serialize(managerInfo)]);
        RoundStateChanged?.Invoke();
    }

    /// <summary>Called by the participant's own controls when he leaves the table.</summary>
    internal void LeaveTable()
    {
        _leaving = true;
        // The leave runs next frame: the engine may still be sending the handover in this same step.
        _scheduler.Invoke(this, nameof(LeaveTable), 0, () =>
        {
            // Leaving while the link is being sought again gives the place up.
            if (_room.InRoom || _interrupted) _out.LeaveRoom();
        });
    }

    /// <summary>
    /// Whether a call on this view is sent with the master's authority: a master's call, a master's stand-in for a
    /// player (a time-out), or a bot's, whose decisions the master makes. The service fences such calls by the
    /// master term.
    /// </summary>
    public bool SendsAsMaster(int viewId, RemoteCall call)
    {
        if (call.Senders == CallSenders.Master) return true;
        if (!_room.IsMasterClient || viewId == ControllerViewId) return false;
        var player = FindByViewId(viewId);
        if (player is null) return false;
        return player.IsOwnedHere ? player.playerData.IsBot : call.Senders == CallSenders.OwnerOrMaster;
    }

    /// <summary>Sends a catalogued call on an object (or the table controller), to the call's own target set.</summary>
    internal void Send(int viewId, RemoteCall call, RpcArg[] args)
    {
        if (call.Target == RpcTarget.AllViaServer) _inFlight.Sent(viewId, call.Name);
        _out.Send(viewId, call, args);
    }

    /// <summary>
    /// Master client: sends an account of records (to a newcomer, to one back from a lost link) once this client's
    /// calls via the service are back, so the account holds what they did and does not undo them where they arrive first.
    /// </summary>
    private void SendAccount(Action send)
    {
        _inFlight.WhenDelivered(send);
        if (!_inFlight.AnyWaiting) return;
        // A call the service never delivers back must not hold the account for ever.
        _scheduler.CancelInvoke(this, nameof(SendAccount));
        _scheduler.Invoke(this, nameof(SendAccount), AccountPatienceSeconds, () => _inFlight.Forget(sendWaiting: _room.IsMasterClient));
    }

    private void SetSeatTaken(TableSeat seat, bool taken)
    {
        seat.IsFull = taken;
        _events.SeatTaken(seat.Index, taken);
    }

    private void SendOnAll(RemoteCall call, params RpcArg[] args)
    {
        // A snapshot: receivers running inside the send may change the list, and send to all again (one
        // snapshot array per depth).
        int count = players.Count;
        if (_snapshotDepth == _snapshots.Count) _snapshots.Add(new PlayerManagerPun[Math.Max(count, TableSeat.SeatCount)]);
        var snapshot = _snapshots[_snapshotDepth];
        if (snapshot.Length < count) _snapshots[_snapshotDepth] = snapshot = new PlayerManagerPun[count];
        players.CopyTo(snapshot);
        _snapshotDepth++;
        try
        {
            for (int i = 0; i < count; i++)
                if (!snapshot[i].IsDestroyed) snapshot[i].RPC(call, args);
        }
        finally
        {
            _snapshotDepth--;
            Array.Clear(snapshot, 0, count);
        }
    }
}

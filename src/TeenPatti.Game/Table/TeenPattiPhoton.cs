using TeenPatti.Game.Net;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Table;

/// <summary>
/// The table controller of one client: wires the table engine to the room link and to the views. The room's
/// reports go into the engine; the engine's calls and room operations go straight to the link, so a call to all
/// clients still runs here inside its send; its events go to the views through a <see cref="TableViewRouter"/>.
/// </summary>
public sealed class TeenPattiPhoton : IRoomEvents, IRoomRejoinEvents, ITableOutput
{
    /// <summary>Template of the networked player object.</summary>
    public const string PlayerTemplate = TableEngine.PlayerTemplate;

    /// <summary>Fixed view id of the table controller's own scene object.</summary>
    public const int ControllerViewId = TableEngine.ControllerViewId;

    private readonly IRoomLink _link;

    /// <summary>
    /// Creates the controller; <paramref name="views"/> is null on a client whose table is not drawn, and
    /// <paramref name="controls"/>, when given, makes the local player's controls in place of the screen's.
    /// </summary>
    public TeenPattiPhoton(TableServices services, ITableScreen? views, Func<PlayerManagerPun, ILocalControls>? controls = null)
    {
        _link = services.Link;
        Views = new TableViewRouter(views, controls, services.LoggerFactory.CreateLogger("PlayerManagerPun"));
        Engine = new TableEngine(services.ForEngine(), new RoomLinkState(_link), this, Views, Views.SeatLayout());
    }

    /// <summary>The table's state and rules.</summary>
    public TableEngine Engine { get; }

    /// <summary>Where the engine's events meet the views.</summary>
    public TableViewRouter Views { get; }

    public IRoomLink Link => _link;

    /// <summary>Raised when this client leaves the table (its participant was cleared, or the room is gone).</summary>
    public event Action? LeftTable
    {
        add => Engine.LeftTable += value;
        remove => Engine.LeftTable -= value;
    }

    public bool SetupFailed => Engine.SetupFailed;

    public PlayerManagerPun? LocalPlayer => Engine.LocalPlayer;

    public void Setup() => Engine.Setup();

    /// <summary>Sets the table variant and its limits without the rest of the setup (tests of the views use it).</summary>
    internal void SetVariant(eTable table) => Engine.SetVariant(table);

    /// <summary>Shows the seat whose order is <paramref name="seatOrder"/> at place 2.</summary>
    public void ReorderChairsPositionsOnTable(int seatOrder) => Views.SeatsTurned(seatOrder);

    // ---- the room's reports, into the engine

    public void OnObjectCreated(int viewId, int ownerActor, string template) => Engine.OnObjectCreated(viewId, ownerActor, template);

    public void OnObjectDestroyed(int viewId) => Engine.OnObjectDestroyed(viewId);

    public void OnRpc(int viewId, string method, int senderActor, IReadOnlyList<RpcArg> args) => Engine.OnRpc(viewId, method, senderActor, args);

    public void OnMasterClientSwitched(int newMasterActor) => Engine.OnMasterClientSwitched(newMasterActor);

    public void OnPlayerLeft(int actor) => Engine.OnPlayerLeft(actor);

    public void OnLeftRoom() => Engine.OnLeftRoom();

    public void OnDisconnected() => Engine.OnDisconnected();

    public void OnConnectionInterrupted() => Engine.OnConnectionInterrupted();

    public void OnRejoined() => Engine.OnRejoined();

    public void OnPlayerAway(int actor) => Engine.OnPlayerAway(actor);

    public void OnPlayerReturned(int actor) => Engine.OnPlayerReturned(actor);

    // ---- the engine's output, to the room

    void ITableOutput.Send(int viewId, RemoteCall call, RpcArg[] args)
    {
        if (Engine.SendsAsMaster(viewId, call)) _link.RpcAsMaster(viewId, call.Name, call.Target, args);
        else _link.Rpc(viewId, call.Name, call.Target, args);
    }

    int ITableOutput.Instantiate(string template) => _link.Instantiate(template);

    void ITableOutput.Destroy(int viewId) => _link.Destroy(viewId);

    void ITableOutput.SetMasterClient(int actor) => _link.SetMasterClient(actor);

    void ITableOutput.SetRoomOpen(bool open, bool visible, int seatsTaken) => _link.SetRoomOpen(open, visible, seatsTaken);

    void ITableOutput.LeaveRoom() => _link.LeaveRoom();
}

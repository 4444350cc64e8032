/*
 * Adapts the room client to the interface the table engine works with: commands go down to the
 * client, and the client's events come back up as calls on one attached listener. The constructor
 * subscribes to the client's events, but nothing is forwarded until Attach supplies the listener.
 * From then on each networked object gets this link as its receiver, so remote calls for those
 * objects and for the scene view arrive in OnRpc. Dispose undoes the subscriptions and the scene
 * view's registration.
 */
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Net;

/// <summary>The table's link to the room service through the game's <see cref="RoomClient"/>.</summary>
public sealed class RoomClientLink : IRoomLink, IRpcReceiver, IDisposable
{
    private readonly RoomClient _client;
    /// <summary>
    /// Null until Attach; the handlers below drop their event while it is null.
    /// </summary>
    private IRoomEvents? _events;
    private readonly int _sceneViewId;
    private readonly List<int> _actors = new();
    /// <summary>
    /// Seat count last passed on by SetRoomOpen; -1 matches no real count, so the first call always
    /// goes through.
    /// </summary>
    private int _seatsTaken = -1;

    public RoomClientLink(RoomClient client, int sceneViewId)
    {
        _client = client;
        _sceneViewId = sceneViewId;
        _client.ObjectInstantiated += OnInstantiated;
        _client.ObjectDestroyed += OnDestroyed;
        _client.MasterClientSwitched += OnMasterSwitched;
        _client.PlayerLeft += OnPlayerLeft;
        _client.LeftRoom += OnLeftRoom;
        _client.Disconnected += OnDisconnected;
        _client.ConnectionInterrupted += OnInterrupted;
        _client.Rejoined += OnRejoined;
        _client.PlayerAway += OnPlayerAway;
        _client.PlayerReturned += OnPlayerReturned;
    }

    /// <summary>Sends the service's reports to the table from now on; the table's scene view starts receiving.</summary>
    public void Attach(IRoomEvents events)
    {
        // Set before the scene view is registered, so a call that arrives on registration already
        // has a listener.
        _events = events;
        _client.RegisterSceneView(_sceneViewId, this);
        // Objects that arrived before the table screen existed (a late joiner's buffered ones).
        foreach (var obj in _client.Objects.ToArray())
        {
            // A receiver marks an object as already reported, so none is announced twice. The loop
            // runs over a copy because the listener's reaction may add or remove objects.
            if (obj.Receiver is not null) continue;
            obj.Receiver = this;
            events.OnObjectCreated(obj.ViewId, obj.OwnerActor, obj.Template);
        }
    }

    public RoomClient Client => _client;

    /// <summary>Remote calls this client sent, and received (its own calls to all included).</summary>
    public long CallsSent { get; private set; }

    public long CallsReceived { get; private set; }
    public int LocalActor => _client.LocalActorNumber;
    /// <summary>
    /// 0 stands for no master while outside a room.
    /// </summary>
    public int MasterActor => _client.InRoom ? _client.MasterClientActorNumber : 0;
    public bool IsMasterClient => _client.IsMasterClient;
    public bool InRoom => _client.InRoom;
    public string RoomName => _client.Room?.Name ?? "";
    public int MaxPlayers => _client.Room?.MaxPlayers ?? 0;

    /// <summary>
    /// Refills and returns the same list on each read: copy it to keep the numbers, and don't read
    /// the property again while enumerating its result.
    /// </summary>
    public IReadOnlyList<int> Actors
    {
        get
        {
            _actors.Clear();
            foreach (var p in _client.Players) _actors.Add(p.ActorNumber);
            return _actors;
        }
    }

    /// <summary>
    /// 0 when the client knows no object with this id.
    /// </summary>
    public int OwnerOf(int viewId) => _client.FindObject(viewId)?.OwnerActor ?? 0;

    public bool LinkSilent => _client.IsLinkSilent;

    public void Rpc(int viewId, string method, RpcTarget target, params RpcArg[] args)
    {
        CallsSent++;
        _client.Rpc(viewId, method, target, args);
    }

    public void RpcAsMaster(int viewId, string method, RpcTarget target, params RpcArg[] args)
    {
        CallsSent++;
        _client.RpcAsMaster(viewId, method, target, args);
    }

    /// <summary>
    /// Gives the new object's view id, or 0 when the client created none.
    /// </summary>
    public int Instantiate(string template) => _client.Instantiate(template)?.ViewId ?? 0;

    public void Destroy(int viewId) => _client.Destroy(viewId);

    public void SetMasterClient(int actor) => _client.SetMasterClient(actor);

    public void SetRoomOpen(bool open, bool visible, int seatsTaken)
    {
        var room = _client.Room;
        // Skips a repeat: with the room open and visible and 3 seats last sent, the same three
        // values send nothing, while 4 seats do. The flags are compared with the room itself, the
        // count only with this link's last one.
        if (room is not null && room.IsOpen == open && room.IsVisible == visible && seatsTaken == _seatsTaken) return;
        _seatsTaken = seatsTaken;
        _client.SetRoomFlags(open, visible, seatsTaken);
    }

    public void LeaveRoom() => _client.LeaveRoom();

    void IRpcReceiver.OnRpc(RpcCall call)
    {
        CallsReceived++;
        _events?.OnRpc(call.ViewId, call.Method, call.Sender, call.Args);
    }

    private void OnInstantiated(NetworkObject obj)
    {
        // Leaves the receiver unset, which is how Attach later finds this object and reports it.
        if (_events is null) return;
        obj.Receiver = this;
        _events.OnObjectCreated(obj.ViewId, obj.OwnerActor, obj.Template);
    }

    private void OnDestroyed(NetworkObject obj) => _events?.OnObjectDestroyed(obj.ViewId);

    private void OnMasterSwitched(RoomPlayer master) => _events?.OnMasterClientSwitched(master.ActorNumber);

    private void OnPlayerLeft(RoomPlayer player) => _events?.OnPlayerLeft(player.ActorNumber);

    private void OnLeftRoom() => _events?.OnLeftRoom();

    private void OnDisconnected(DisconnectCause cause) => _events?.OnDisconnected();

    /// <summary>
    /// Rejoin reports are optional: a listener that doesn't implement IRoomRejoinEvents gets none
    /// of these four.
    /// </summary>
    private void OnInterrupted(DisconnectCause cause) => (_events as IRoomRejoinEvents)?.OnConnectionInterrupted();

    private void OnRejoined() => (_events as IRoomRejoinEvents)?.OnRejoined();

    private void OnPlayerAway(RoomPlayer player) => (_events as IRoomRejoinEvents)?.OnPlayerAway(player.ActorNumber);

    private void OnPlayerReturned(RoomPlayer player) => (_events as IRoomRejoinEvents)?.OnPlayerReturned(player.ActorNumber);

    /// <summary>
    /// Must mirror the constructor's subscriptions, or the client would keep this link alive and go
    /// on calling it. The client itself is neither disposed nor made to leave the room.
    /// </summary>
    public void Dispose()
    {
        _client.ObjectInstantiated -= OnInstantiated;
        _client.ObjectDestroyed -= OnDestroyed;
        _client.MasterClientSwitched -= OnMasterSwitched;
        _client.PlayerLeft -= OnPlayerLeft;
        _client.LeftRoom -= OnLeftRoom;
        _client.Disconnected -= OnDisconnected;
        _client.ConnectionInterrupted -= OnInterrupted;
        _client.Rejoined -= OnRejoined;
        _client.PlayerAway -= OnPlayerAway;
        _client.PlayerReturned -= OnPlayerReturned;
        _client.UnregisterSceneView(_sceneViewId);
    }
}

using TeenPatti.Game.Net;
using TeenPatti.Game.Table;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Testing.Headless;

/// <summary>
/// A room of one client, the master, with no room service: the engine's calls come straight back to it in the
/// order the room client keeps. A call to all and a call to the master run inside the send, a creation or a
/// removal reports inside the operation; a call via the server comes back once the current step is over.
/// </summary>
public sealed class LoopbackRoom : IRoomState, ITableOutput
{
    public const int Actor = 1;

    private readonly Queue<(int ViewId, RemoteCall Call, RpcArg[] Args)> _viaServer = new();
    private readonly HashSet<int> _objects = new();
    private readonly int[] _actors = [Actor];
    private TableEngine? _events;
    private readonly ViewIdAllocator _viewIds = new();

    public LoopbackRoom(string roomName = "loopback", int maxPlayers = 5)
    {
        RoomName = roomName;
        MaxPlayers = maxPlayers;
    }

    /// <summary>Where the room's reports go from now on.</summary>
    public void Attach(TableEngine engine) => _events = engine;

    public int LocalActor => Actor;
    public int MasterActor => Actor;
    public bool IsMasterClient => true;
    public bool InRoom { get; private set; } = true;
    public string RoomName { get; }
    public int MaxPlayers { get; }
    public IReadOnlyList<int> Actors => _actors;

    /// <summary>Whether the room takes more players, as the master last set it.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Calls sent, and received (the own calls to all included).</summary>
    public long CallsSent { get; private set; }

    public long CallsReceived { get; private set; }

    /// <summary>Whether calls via the server wait to come back.</summary>
    public bool HasPending => _viaServer.Count > 0;

    public int OwnerOf(int viewId) => _objects.Contains(viewId) ? Actor : 0;

    public void Send(int viewId, RemoteCall call, RpcArg[] args)
    {
        CallsSent++;
        if (call.Target is RpcTarget.All or RpcTarget.MasterClient) Receive(viewId, call, args);
        else if (call.Target == RpcTarget.AllViaServer) _viaServer.Enqueue((viewId, call, args));
    }

    /// <summary>Delivers the calls that went via the server, in order, those they cause after them.</summary>
    public void DeliverPending()
    {
        while (_viaServer.TryDequeue(out var sent)) Receive(sent.ViewId, sent.Call, sent.Args);
    }

    private void Receive(int viewId, RemoteCall call, RpcArg[] args)
    {
        if (!_objects.Contains(viewId) && viewId != TableEngine.ControllerViewId) return;
        CallsReceived++;
        _events?.Receive(viewId, call, Actor, args);
    }

    public int Instantiate(string template)
    {
        int viewId = _viewIds.Next(Actor, _objects.Contains);
        if (viewId == 0) throw new InvalidOperationException("No view id left.");
        _objects.Add(viewId);
        _events?.OnObjectCreated(viewId, Actor, template);
        return viewId;
    }

    public void Destroy(int viewId)
    {
        if (_objects.Remove(viewId)) _events?.OnObjectDestroyed(viewId);
    }

    public void SetMasterClient(int actor)
    {
    }

    public void SetRoomOpen(bool open, bool visible, int seatsTaken) => IsOpen = open;

    public void LeaveRoom()
    {
        if (!InRoom) return;
        InRoom = false;
        _events?.OnLeftRoom();
    }
}

using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Client;

/// <summary>
/// The game's side of the room service, whatever the transport. Everything runs on the game thread: the transport
/// queues what arrives, and <see cref="Service"/> (called every frame) handles it and raises the reports. An
/// operation in the wrong state returns a <see cref="RoomError"/> and raises <see cref="OperationFailed"/>; it never throws.
/// </summary>
public sealed class RoomClient : IDisposable
{
    // Enough for any burst a table produces in one frame, small enough that a flood cannot stall the frame.
    private const int MaxDispatchPerService = 10_000;

    private readonly Func<IRoomTransport> _transportFactory;
    private readonly TimeProvider _time;
    private readonly RoomClientSettings _settings;
    private readonly ILogger _logger;
    private readonly ConcurrentQueue<Inbound> _inbound = new();
    private readonly Queue<ServerMessage> _joinBacklog = new();
    private readonly Dictionary<int, IRpcReceiver> _sceneViews = [];
    private readonly OrderedDictionary<int, NetworkObject> _objects = new();
    private readonly SortedDictionary<int, string> _players = [];
    private readonly List<RoomInfo> _roomList = [];
    // The lobby's list as it was when this client went into a room: the service sends only what changed on return.
    private List<RoomInfo>? _keptRoomList;

    private IRoomTransport? _transport;
    private volatile bool _closePending;
    private bool _accepted;
    private bool _inLobby;
    private RoomPhase _phase;
    private DisconnectCause? _announcedCause;
    private long _lastSent;
    private long _lastPing;
    // Written by the transport's thread as frames arrive, so a paused queue does not look like a dead link.
    private long _lastHeard;
    private readonly ViewIdAllocator _viewIds = new();
    private readonly HashSet<int> _away = [];
    // The service's proof of this client's actor, for getting back in after a lost link.
    private string? _rejoinTicket;
    private DisconnectCause _rejoinCause;
    private string _rejoinInstance = "";
    private long _rejoinDeadline;
    private long _nextRejoinAttempt;
    private TimeSpan _rejoinDelay;

    /// <summary>A disconnected client; <paramref name="transportFactory"/> makes a fresh link at each <see cref="Connect"/>, and <paramref name="time"/> drives keep-alives and time-outs.</summary>
    public RoomClient(Func<IRoomTransport> transportFactory, TimeProvider time, RoomClientSettings? settings = null, ILogger? logger = null)
    {
        _transportFactory = transportFactory;
        _time = time;
        _settings = settings ?? RoomClientSettings.Default;
        _logger = logger ?? NullLogger.Instance;
    }

    private enum RoomPhase
    {
        None,
        Joining,
        InRoom,
        Leaving,
        Rejoining,
    }

    private enum InboundKind
    {
        Opened,
        Message,
        Closed,
    }

    /// <summary>Connected to the service (the connect request accepted).</summary>
    public event Action? Connected;

    /// <summary>Raised when the service confirms the client is in the lobby; the room list follows.</summary>
    public event Action? JoinedLobby;

    /// <summary>The room list changed; read <see cref="RoomList"/>.</summary>
    public event Action? RoomListUpdated;

    /// <summary>A room this client asked for was created; <see cref="RoomJoined"/> follows.</summary>
    public event Action<string>? RoomCreated;

    /// <summary>Raised once the client is in a room; <see cref="Room"/>, <see cref="Players"/> and <see cref="Objects"/> are filled in.</summary>
    public event Action? RoomJoined;

    /// <summary>Raised with the room name and why, when a join was refused here or by the service.</summary>
    public event Action<string, RoomError>? JoinRoomFailed;

    /// <summary>Raised with the room name and why, when a create was refused here or by the service.</summary>
    public event Action<string, RoomError>? CreateRoomFailed;

    /// <summary>The client left its room. Raised while <see cref="Objects"/> still lists the room's objects, so each can clear itself; they are dropped right after.</summary>
    public event Action? LeftRoom;

    /// <summary>The connection ended, with why. Like <see cref="LeftRoom"/>, raised before the room's objects are dropped.</summary>
    public event Action<DisconnectCause>? Disconnected;

    /// <summary>The master role moved; the argument is the new master.</summary>
    public event Action<RoomPlayer>? MasterClientSwitched;

    /// <summary>
    /// The link was lost while in a room whose players keep their place for a while: the client stays in the room's
    /// state (players, objects) and tries to get back in as the same actor. <see cref="Rejoined"/> follows, or
    /// <see cref="Disconnected"/> once that is no longer possible.
    /// </summary>
    public event Action<DisconnectCause>? ConnectionInterrupted;

    /// <summary>
    /// Back in the room as the same actor after <see cref="ConnectionInterrupted"/>. Objects and players that went
    /// meanwhile have been reported gone; objects made meanwhile are reported right after, like a joiner's.
    /// </summary>
    public event Action? Rejoined;

    /// <summary>Another actor of the room lost its connection and keeps its place for the room's player time to live.</summary>
    public event Action<RoomPlayer>? PlayerAway;

    /// <summary>An actor that was away is back (same number, same objects).</summary>
    public event Action<RoomPlayer>? PlayerReturned;

    /// <summary>
    /// The service answered <see cref="AskRoomFate"/>: true when the run that held the lost room is gone, and the
    /// room with it (nothing went on in it); false when the room lived on or closed as rooms do.
    /// </summary>
    public event Action<bool>? RoomFateKnown;

    /// <summary>Raised with the actor that joined this client's room.</summary>
    public event Action<RoomPlayer>? PlayerEntered;

    /// <summary>Raised with the actor that left this client's room, after its objects are gone when it had automatic clean-up on.</summary>
    public event Action<RoomPlayer>? PlayerLeft;

    /// <summary>A networked object now exists on this client. On its creator this runs inside <see cref="Instantiate"/>.</summary>
    public event Action<NetworkObject>? ObjectInstantiated;

    /// <summary>Raised when a networked object is removed on this client, by whoever destroyed it (this client included) or with its leaving owner.</summary>
    public event Action<NetworkObject>? ObjectDestroyed;

    /// <summary>The room was opened or closed, shown or hidden.</summary>
    public event Action? RoomFlagsChanged;

    /// <summary>An operation failed, here or at the service: which, why, and its subject (view id, actor number or 0).</summary>
    public event Action<RoomOperation, RoomError, int>? OperationFailed;

    /// <summary>A call arrived for a view with no receiver on this client.</summary>
    public event Action<RpcCall>? UnhandledRpc;

    /// <summary>A ticket to the video channel of the room came: room name, own actor number, the signed ticket.</summary>
    public event Action<Protocol.VideoTicketGranted>? VideoTicketGranted;

    /// <summary>Where the client is now: disconnected, connecting, connected, in the lobby, joining, in a room or leaving.</summary>
    public ClientState State => _phase == RoomPhase.Rejoining ? ClientState.Rejoining
        : _transport is null ? ClientState.Disconnected
        : !_accepted ? ClientState.Connecting
        : _phase switch
        {
            RoomPhase.Joining => ClientState.JoiningRoom,
            RoomPhase.InRoom => ClientState.InRoom,
            RoomPhase.Leaving => ClientState.LeavingRoom,
            _ => _inLobby ? ClientState.InLobby : ClientState.Connected,
        };

    /// <summary>True once the service accepted the connect request, until the link ends.</summary>
    public bool IsConnected => _transport is not null && _accepted;

    /// <summary>True while in the lobby and not joining, in or leaving a room.</summary>
    public bool InLobby => IsConnected && _inLobby && _phase == RoomPhase.None;

    /// <summary>True while in a room, from <see cref="RoomJoined"/> until leaving starts.</summary>
    public bool InRoom => IsConnected && _phase == RoomPhase.InRoom;

    /// <summary>Remove this client's networked objects for all when it leaves a room; taken at each create or join.</summary>
    public bool AutoCleanUp { get; set; } = true;

    /// <summary>False holds back everything the service sent (calls, objects, players) until set true again, as while a screen loads.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>The game version given to the last <see cref="Connect"/>; "" before.</summary>
    public string GameVersion { get; private set; } = "";

    /// <summary>The run of the service the last accepted connection reached; "" before (see <see cref="ConnectAccepted.ServiceInstance"/>).</summary>
    public string ServiceInstance { get; private set; } = "";

    /// <summary>The nickname given to the last <see cref="Connect"/>; "" before.</summary>
    public string Nickname { get; private set; } = "";

    /// <summary>The lobby's listed rooms, in the service's order.</summary>
    public IReadOnlyList<RoomInfo> RoomList => _roomList;

    /// <summary>The room this client is in, with its flags as last reported; null when not in one.</summary>
    public CurrentRoom? Room { get; private set; }

    /// <summary>This client's actor number in its room; 0 when not in one.</summary>
    public int LocalActorNumber { get; private set; }

    /// <summary>The master client's actor number; 0 when not in a room.</summary>
    public int MasterClientActorNumber { get; private set; }

    /// <summary>The room's master term as last heard: counted up by the service at every change of master.</summary>
    public int MasterTerm { get; private set; }

    /// <summary>
    /// True while connected but nothing has come from the service for longer than a live link stays quiet
    /// (<see cref="RoomClientSettings.LinkSilentAfter"/>; the keep-alives keep a live one talking): the link may be
    /// dead without having closed, so nothing this client decides may be taken as the table's.
    /// </summary>
    public bool IsLinkSilent => _transport is not null && _accepted
        && _time.GetElapsedTime(Volatile.Read(ref _lastHeard), _time.GetTimestamp()) > _settings.LinkSilentAfter;

    /// <summary>True while in a room and holding the master role.</summary>
    public bool IsMasterClient => InRoom && LocalActorNumber == MasterClientActorNumber;

    /// <summary>The actors in the room, by actor number.</summary>
    public IReadOnlyList<RoomPlayer> Players => _players.Select(p => ToPlayer(p.Key, p.Value)).ToArray();

    /// <summary>The actor that holds the master role; null when not in a room.</summary>
    public RoomPlayer? MasterClient => _players.TryGetValue(MasterClientActorNumber, out var nick) ? ToPlayer(MasterClientActorNumber, nick) : null;

    /// <summary>True while the link to the room is lost and the client is getting back in (<see cref="ConnectionInterrupted"/>).</summary>
    public bool IsRejoining => _phase == RoomPhase.Rejoining;

    /// <summary>
    /// The room the last lost connection left without getting back in, with the ticket that named the place in it,
    /// until the service has said what became of it (<see cref="AskRoomFate"/>); null otherwise.
    /// </summary>
    public (string Name, string Ticket)? LostRoom { get; private set; }

    /// <summary>True from <see cref="AskRoomFate"/> until its answer, or the end of the connection.</summary>
    public bool IsAskingRoomFate { get; private set; }

    /// <summary>
    /// Asks the service what became of <see cref="LostRoom"/>; <see cref="RoomFateKnown"/> answers. False, and
    /// nothing asked, when there is no such room or no accepted connection.
    /// </summary>
    public bool AskRoomFate()
    {
        if (LostRoom is not { } lost || !_accepted || _phase != RoomPhase.None)
        {
            return false;
        }

        IsAskingRoomFate = true;
        Send(new RoomFateRequest(lost.Name, lost.Ticket));
        return true;
    }

    /// <summary>Whether the actor lost its connection and has not come back yet, as far as this client heard.</summary>
    public bool IsAway(int actorNumber) => _away.Contains(actorNumber);

    /// <summary>The networked objects of the room on this client, in creation order.</summary>
    public IReadOnlyCollection<NetworkObject> Objects => _objects.Values;

    /// <summary>The networked object of <paramref name="viewId"/> on this client; null when there is none.</summary>
    public NetworkObject? FindObject(int viewId) => _objects.GetValueOrDefault(viewId);

    /// <summary>Starts connecting with a game version (clients of other versions are never met) and a nickname.</summary>
    public RoomError Connect(string gameVersion, string nickname)
    {
        if (_transport is not null)
        {
            return Fail(RoomOperation.Connect, RoomError.AlreadyConnected, 0);
        }

        if (string.IsNullOrWhiteSpace(gameVersion))
        {
            return Fail(RoomOperation.Connect, RoomError.InvalidVersion, 0);
        }

        GameVersion = gameVersion;
        Nickname = nickname ?? "";
        return OpenLink() ? RoomError.None : Fail(RoomOperation.Connect, RoomError.ConnectFailed, 0);
    }

    private bool OpenLink()
    {
        IRoomTransport link;
        try
        {
            link = _transportFactory();
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Could not make a link to the room service");
            return false;
        }

        _transport = link;
        _closePending = false;
        _announcedCause = null;
        link.Opened += () => _inbound.Enqueue(new Inbound(link, InboundKind.Opened, null, default));
        link.Received += message =>
        {
            Volatile.Write(ref _lastHeard, _time.GetTimestamp());
            _inbound.Enqueue(new Inbound(link, InboundKind.Message, message, default));
        };
        link.Closed += cause => LinkClosed(link, cause);
        Volatile.Write(ref _lastHeard, _time.GetTimestamp());
        try
        {
            link.Open();
        }
        catch (Exception e)
        {
            // Reported like any failed open: a disconnection on the next Service.
            _logger.LogError(e, "Could not open the link to the room service");
            LinkClosed(link, DisconnectCause.ConnectFailed);
        }

        return true;
    }

    /// <summary>Ends the connection; <see cref="Disconnected"/> is raised at once with <see cref="DisconnectCause.ClientRequest"/>.</summary>
    public RoomError Disconnect()
    {
        if (_transport is not { } link)
        {
            if (_phase == RoomPhase.Rejoining)
            {
                EndSession(DisconnectCause.ClientRequest);
                return RoomError.None;
            }

            return Fail(RoomOperation.Connect, RoomError.NotConnected, 0);
        }

        _transport = null;
        ShutLink(link, close: true);
        EndSession(DisconnectCause.ClientRequest);
        return RoomError.None;
    }

    /// <summary>Asks to enter the version's lobby; <see cref="JoinedLobby"/> and the room list follow. Refused when not connected or in a room.</summary>
    public RoomError JoinLobby()
    {
        if (!IsConnected)
        {
            return Fail(RoomOperation.JoinLobby, RoomError.NotConnected, 0);
        }

        if (_phase != RoomPhase.None)
        {
            return Fail(RoomOperation.JoinLobby, RoomError.AlreadyInRoom, 0);
        }

        Send(new JoinLobbyRequest());
        return RoomError.None;
    }

    /// <summary>Asks for a new room; <see cref="RoomCreated"/> then <see cref="RoomJoined"/> follow, or <see cref="CreateRoomFailed"/>.</summary>
    public RoomError CreateRoom(string name, RoomOptions? options = null)
    {
        var error = CanEnterRoom(name);
        if (error != RoomError.None)
        {
            CreateRoomFailed?.Invoke(name ?? "", error);
            return Fail(RoomOperation.CreateRoom, error, 0);
        }

        _phase = RoomPhase.Joining;
        Send(new CreateRoomRequest(name, options ?? new RoomOptions(), AutoCleanUp));
        return RoomError.None;
    }

    /// <summary>Asks to join a room by name; <see cref="RoomJoined"/> or <see cref="JoinRoomFailed"/> follows.</summary>
    public RoomError JoinRoom(string name)
    {
        var error = CanEnterRoom(name);
        if (error != RoomError.None)
        {
            JoinRoomFailed?.Invoke(name ?? "", error);
            return Fail(RoomOperation.JoinRoom, error, 0);
        }

        _phase = RoomPhase.Joining;
        Send(new JoinRoomRequest(name, AutoCleanUp));
        return RoomError.None;
    }

    /// <summary>Leaves the room; <see cref="LeftRoom"/> follows, then the client is back in the lobby.</summary>
    public RoomError LeaveRoom()
    {
        if (_phase == RoomPhase.Rejoining)
        {
            // Leaving while the way back is still being sought: the place is given up, as on a disconnect.
            Disconnect();
            return RoomError.None;
        }

        if (!InRoom)
        {
            return Fail(RoomOperation.LeaveRoom, RoomError.NotInRoom, 0);
        }

        _phase = RoomPhase.Leaving;
        Send(new LeaveRoomRequest());
        return RoomError.None;
    }

    /// <summary>Asks for a ticket to the room's video channel; <see cref="VideoTicketGranted"/> brings it.</summary>
    public RoomError RequestVideoTicket()
    {
        if (!InRoom)
        {
            return Fail(RoomOperation.VideoTicket, RoomError.NotInRoom, 0);
        }

        Send(new VideoTicketRequest());
        return RoomError.None;
    }

    /// <summary>Hands the master role to another actor of the room; only the master client may.</summary>
    public RoomError SetMasterClient(int actorNumber)
    {
        var error = !InRoom ? RoomError.NotInRoom
            : !IsMasterClient ? RoomError.NotMaster
            : !_players.ContainsKey(actorNumber) ? RoomError.UnknownActor
            : RoomError.None;
        if (error != RoomError.None)
        {
            return Fail(RoomOperation.SetMasterClient, error, actorNumber);
        }

        Send(new SetMasterClientRequest(actorNumber));
        return RoomError.None;
    }

    /// <summary>Opens or closes the room to joins; only the master client may. Takes effect when the service confirms.</summary>
    public RoomError SetRoomOpen(bool isOpen) => SetFlags(isOpen, null);

    /// <summary>Shows or hides the room in the lobby's list; only the master client may. Takes effect when the service confirms.</summary>
    public RoomError SetRoomVisible(bool isVisible) => SetFlags(null, isVisible);

    /// <summary>Both flags in one step, so the lobby never sees the room half changed; only the master client may.</summary>
    public RoomError SetRoomOpenAndVisible(bool isOpen, bool isVisible) => SetFlags(isOpen, isVisible);

    /// <summary>
    /// Both flags and the places held by participants that are not actors (a table's bots), which the service
    /// counts with the actors against the room's maximum; only the master client may.
    /// </summary>
    public RoomError SetRoomFlags(bool isOpen, bool isVisible, int seatsTaken) => SetFlags(isOpen, isVisible, seatsTaken);

    /// <summary>
    /// Sends a remote call on a view. <see cref="RpcTarget.All"/> runs on this client before returning;
    /// <see cref="RpcTarget.MasterClient"/> too when this client is the master; <see cref="RpcTarget.AllViaServer"/>
    /// runs here only when the service relays it back.
    /// </summary>
    public RoomError Rpc(int viewId, string method, RpcTarget target, params RpcArg[] args) => Rpc(viewId, method, target, 0, args);

    /// <summary>
    /// Sends a call only the master may make, as <see cref="Rpc(int, string, RpcTarget, RpcArg[])"/> does, stamped
    /// with this client's <see cref="MasterTerm"/>: the service drops it (and answers <see cref="RoomError.StaleMaster"/>)
    /// when the room has moved to another master meanwhile. Refused here, not run and not sent, when this client is
    /// not the master.
    /// </summary>
    public RoomError RpcAsMaster(int viewId, string method, RpcTarget target, params RpcArg[] args)
    {
        var error = !InRoom ? RoomError.NotInRoom
            : !IsMasterClient ? RoomError.NotMaster
            : RoomError.None;
        if (error != RoomError.None)
        {
            return Fail(RoomOperation.Rpc, error, viewId);
        }

        return Rpc(viewId, method, target, MasterTerm, args);
    }

    private RoomError Rpc(int viewId, string method, RpcTarget target, int masterTerm, RpcArg[] args)
    {
        var error = !InRoom ? RoomError.NotInRoom
            : string.IsNullOrEmpty(method) || args is null || !Enum.IsDefined(target) ? RoomError.InvalidArguments
            : !ViewIds.IsSceneView(viewId) && !_objects.ContainsKey(viewId) ? RoomError.UnknownView
            : RoomError.None;
        if (error != RoomError.None)
        {
            return Fail(RoomOperation.Rpc, error, viewId);
        }

        switch (target)
        {
            case RpcTarget.All:
                // Sent before it runs here, so calls the receiver makes reach the others after this one.
                Send(new RpcRequest(viewId, method, target, args!, masterTerm));
                Deliver(new RpcCall(LocalActorNumber, viewId, method, target, args!));
                break;
            case RpcTarget.MasterClient when IsMasterClient:
                Deliver(new RpcCall(LocalActorNumber, viewId, method, target, args!));
                break;
            default:
                Send(new RpcRequest(viewId, method, target, args!, masterTerm));
                break;
        }

        return RoomError.None;
    }

    /// <summary>
    /// Creates a networked object from a template on every client of the room, owned by this client. The
    /// <see cref="ObjectInstantiated"/> callback runs here before this returns. Null (and <see cref="OperationFailed"/>) on failure.
    /// </summary>
    public NetworkObject? Instantiate(string template, params RpcArg[] data)
    {
        var viewId = 0;
        var error = !InRoom ? RoomError.NotInRoom
            : string.IsNullOrEmpty(template) || data is null ? RoomError.InvalidArguments
            : (viewId = _viewIds.Next(LocalActorNumber, _objects.ContainsKey)) == 0 ? RoomError.InvalidViewId
            : RoomError.None;
        if (error != RoomError.None)
        {
            Fail(RoomOperation.Instantiate, error, 0);
            return null;
        }

        var info = new NetworkObjectInfo(viewId, template, LocalActorNumber, data!);
        // The service hears of the object before any call the callback makes on it.
        Send(new InstantiateRequest(viewId, template, data!));
        return AddObject(info);
    }

    /// <summary>Destroys a networked object for all; only its owner or the master client may. It goes here at once (<see cref="ObjectDestroyed"/> runs inside this call) and on the others when the service relays it.</summary>
    public RoomError Destroy(int viewId)
    {
        var error = !InRoom ? RoomError.NotInRoom
            : _objects.GetValueOrDefault(viewId) is not { } obj ? RoomError.UnknownView
            : obj.OwnerActor != LocalActorNumber && !IsMasterClient ? RoomError.NotOwnerOrMaster
            : RoomError.None;
        if (error != RoomError.None)
        {
            return Fail(RoomOperation.Destroy, error, viewId);
        }

        Send(new DestroyRequest(viewId));
        RemoveObject(viewId);
        return RoomError.None;
    }

    /// <summary>A view that exists in every room with a fixed id (1 to 999), like the table controller.</summary>
    public void RegisterSceneView(int viewId, IRpcReceiver receiver)
    {
        if (!ViewIds.IsSceneView(viewId))
        {
            throw new ArgumentOutOfRangeException(nameof(viewId), viewId, "Scene view ids are 1 to 999.");
        }

        _sceneViews[viewId] = receiver;
    }

    /// <summary>Stops delivering calls on scene view <paramref name="viewId"/>; later ones raise <see cref="UnhandledRpc"/>.</summary>
    public void UnregisterSceneView(int viewId) => _sceneViews.Remove(viewId);

    /// <summary>Handles everything that arrived, raises the reports, and keeps the link alive. Call once per frame on the game thread.</summary>
    public void Service()
    {
        for (var handled = 0; handled < MaxDispatchPerService; handled++)
        {
            if (!IsMessageQueueRunning)
            {
                // Held messages stay held, but a dead link is still reported.
                if (_closePending)
                {
                    _closePending = false;
                    var current = _transport;
                    if (_inbound.Any(i => i.Kind == InboundKind.Closed && ReferenceEquals(i.Source, current)))
                    {
                        DropUntilClosed();
                    }
                }

                break;
            }

            if (_joinBacklog.Count > 0)
            {
                Dispatch(_joinBacklog.Dequeue());
                continue;
            }

            if (!_inbound.TryDequeue(out var item))
            {
                break;
            }

            if (!ReferenceEquals(item.Source, _transport))
            {
                continue; // from a link this client already gave up
            }

            Handle(item);
        }

        KeepAliveCheck();
    }

    /// <summary>Disconnects, as <see cref="Disconnect"/> does, when a link is open or opening; nothing otherwise.</summary>
    public void Dispose()
    {
        if (_transport is not null)
        {
            Disconnect();
        }
    }

    private void Handle(Inbound item)
    {
        switch (item.Kind)
        {
            case InboundKind.Opened:
                Volatile.Write(ref _lastHeard, _time.GetTimestamp());
                // A rejoining client kept no room list for the new connection to build on.
                Send(new ConnectRequest(GameVersion, Nickname, KeepsRoomList: _phase != RoomPhase.Rejoining));
                break;
            case InboundKind.Message:
                Dispatch(item.Message!);
                break;
            case InboundKind.Closed:
                LoseLink(_announcedCause ?? item.Cause);
                break;
        }
    }

    // A lost link in a room that keeps places starts the way back; a lost link on the way back waits its turn.
    private void LinkLost(DisconnectCause cause)
    {
        if (_phase == RoomPhase.Rejoining)
        {
            _accepted = false;
            ScheduleRejoin();
            return;
        }

        if (_phase == RoomPhase.InRoom && _rejoinTicket is not null && Room is { Options.PlayerTtl: > 0 } room
            && cause is DisconnectCause.ConnectionLost or DisconnectCause.Timeout or DisconnectCause.ConnectFailed)
        {
            var now = _time.GetTimestamp();
            _phase = RoomPhase.Rejoining;
            _accepted = false;
            _inLobby = false;
            _joinBacklog.Clear();
            _rejoinCause = cause;
            _rejoinInstance = ServiceInstance;
            _rejoinDeadline = now + (long)(room.Options.PlayerTtl / 1000.0 * _time.TimestampFrequency);
            _nextRejoinAttempt = now;
            _rejoinDelay = _settings.RejoinRetryDelay;
            _logger.LogInformation("Link to room {Room} lost ({Cause}): rejoining", room.Name, cause);
            ConnectionInterrupted?.Invoke(cause);
            return;
        }

        EndSession(cause);
    }

    private void ScheduleRejoin()
    {
        var wait = _rejoinDelay * (1 - (0.5 * (_settings.Jitter?.Invoke() ?? 0)));
        _nextRejoinAttempt = _time.GetTimestamp() + (long)(wait.TotalSeconds * _time.TimestampFrequency);
        _rejoinDelay = TimeSpan.FromTicks(Math.Min(_rejoinDelay.Ticks * 2, _settings.RejoinRetryMaxDelay.Ticks));
    }

    // The way back is over without a place: the room's state goes as on any lost link.
    private void GiveUpRejoin(string why)
    {
        _logger.LogInformation("Rejoining room {Room} given up: {Why}", Room?.Name, why);
        if (_transport is { } link)
        {
            _transport = null;
            ShutLink(link, close: true);
        }

        EndSession(_rejoinCause);
    }

    private void RejoinCheck()
    {
        var now = _time.GetTimestamp();
        if (now >= _rejoinDeadline)
        {
            GiveUpRejoin("the room's player time to live is over");
        }
        else if (_transport is null && now >= _nextRejoinAttempt)
        {
            _closePending = false;
            _announcedCause = null;
            if (!OpenLink())
            {
                ScheduleRejoin();
            }
        }
    }

    private void RejoinAnswered(Protocol.JoinRoomFailed failed)
    {
        if (failed.Reason is RoomError.StillConnected or RoomError.ClusterUnavailable && _transport is { } link)
        {
            // The service has not seen the old link go yet, or its nodes could not say where the room is: ask again
            // on a fresh link a little later.
            _transport = null;
            ShutLink(link, close: true);
            _accepted = false;
            ScheduleRejoin();
            return;
        }

        GiveUpRejoin("the service refused: " + failed.Reason);
    }

    private void ReenterRoom(Protocol.RoomJoined joined)
    {
        _phase = RoomPhase.InRoom;
        _inLobby = false;
        _keptRoomList = null;
        _roomList.Clear();
        Room = new CurrentRoom(joined.Room.Name, joined.Room.MaxPlayers, joined.Room.IsOpen, joined.Room.IsVisible, joined.Options);
        var objects = new HashSet<int>(joined.Objects.Select(o => o.ViewId));
        foreach (var viewId in _objects.Keys.Where(id => !objects.Contains(id)).ToArray())
        {
            RemoveObject(viewId);
        }

        var players = joined.Players.ToDictionary(p => p.ActorNumber, p => p.Nickname);
        foreach (var (actor, nickname) in _players.Where(p => !players.ContainsKey(p.Key)).ToArray())
        {
            _players.Remove(actor);
            _away.Remove(actor);
            PlayerLeft?.Invoke(ToPlayer(actor, nickname));
        }

        foreach (var (actor, nickname) in players.Where(p => !_players.ContainsKey(p.Key)).ToArray())
        {
            _players[actor] = nickname;
            PlayerEntered?.Invoke(ToPlayer(actor, nickname));
        }

        if (MasterClientActorNumber != joined.MasterActor)
        {
            MasterClientActorNumber = joined.MasterActor;
            if (MasterClient is { } master)
            {
                MasterClientSwitched?.Invoke(master);
            }
        }

        foreach (var info in joined.Objects)
        {
            if (!_objects.ContainsKey(info.ViewId))
            {
                _joinBacklog.Enqueue(new Protocol.ObjectInstantiated(info));
            }
        }

        _logger.LogInformation("Back in room {Room} as actor {Actor}", joined.Room.Name, LocalActorNumber);
        Rejoined?.Invoke();
    }

    private void DropUntilClosed()
    {
        _joinBacklog.Clear();
        while (_inbound.TryDequeue(out var item))
        {
            if (!ReferenceEquals(item.Source, _transport))
            {
                continue;
            }

            if (item.Kind == InboundKind.Message && item.Message is Goodbye goodbye)
            {
                _announcedCause = goodbye.Cause;
            }

            if (item.Kind == InboundKind.Closed)
            {
                LoseLink(_announcedCause ?? item.Cause);
                return;
            }
        }
    }

    private void KeepAliveCheck()
    {
        if (_phase == RoomPhase.Rejoining)
        {
            RejoinCheck();
        }

        if (_transport is null)
        {
            return;
        }

        var now = _time.GetTimestamp();
        var silence = _time.GetElapsedTime(Volatile.Read(ref _lastHeard), now);
        if (silence > _settings.ServerTimeout)
        {
            // Also bounds a connect that never completes.
            _logger.LogWarning("No word from the room service for {Timeout}", _settings.ServerTimeout);
            var link = _transport;
            _transport = null;
            ShutLink(link, close: true);
            LinkLost(_accepted ? DisconnectCause.Timeout : DisconnectCause.ConnectFailed);
            return;
        }

        // Ping when idle, and also when busy sending but hearing nothing (alone in a room), so the answer shows the link lives.
        var interval = _settings.KeepAliveInterval;
        if (_accepted && (_time.GetElapsedTime(_lastSent, now) >= interval
            || (silence >= interval && _time.GetElapsedTime(_lastPing, now) >= interval)))
        {
            _lastPing = now;
            Send(new KeepAlive());
        }
    }

    private void LoseLink(DisconnectCause cause)
    {
        var link = _transport;
        _transport = null;
        if (link is not null)
        {
            ShutLink(link, close: false);
        }

        LinkLost(cause);
    }

    private void ShutLink(IRoomTransport link, bool close)
    {
        try
        {
            if (close)
            {
                link.Close();
            }

            link.Dispose();
        }
        catch (Exception e)
        {
            // The session is over either way; a link that fails to close has nothing more to say.
            _logger.LogWarning(e, "Closing the link to the room service failed");
        }
    }

    private void EndSession(DisconnectCause cause)
    {
        if (Room is { } room && _rejoinTicket is { } ticket && cause != DisconnectCause.ClientRequest)
        {
            LostRoom = (room.Name, ticket);
        }

        IsAskingRoomFate = false;
        _accepted = false;
        _inLobby = false;
        var wasInRoom = _phase != RoomPhase.None;
        _phase = RoomPhase.None;
        _joinBacklog.Clear();
        _roomList.Clear();
        _keptRoomList = null;
        _rejoinTicket = null;
        _logger.LogInformation("Disconnected from the room service: {Cause}", cause);
        Disconnected?.Invoke(cause);
        if (wasInRoom || Room is not null)
        {
            ClearRoom();
        }
    }

    private void Dispatch(ServerMessage message)
    {
        if (_phase == RoomPhase.Rejoining && DispatchRejoining(message))
        {
            return;
        }

        switch (message)
        {
            case ConnectAccepted accepted:
                _accepted = true;
                ServiceInstance = accepted.ServiceInstance;
                Connected?.Invoke();
                break;
            case ConnectRejected rejected:
                _logger.LogWarning("The room service refused the connection: {Reason}", rejected.Reason);
                if (rejected.Reason == RoomError.NicknameTaken)
                {
                    // The goodbye that follows only says "rejected"; the game tells the player why.
                    _announcedCause = DisconnectCause.NicknameTaken;
                }

                break;
            case LobbyJoined:
                _inLobby = true;
                if (_keptRoomList is { } kept)
                {
                    _roomList.Clear();
                    _roomList.AddRange(kept);
                    _keptRoomList = null;
                }

                JoinedLobby?.Invoke();
                break;
            case RoomListUpdate update:
                ApplyRoomList(update);
                RoomListUpdated?.Invoke();
                break;
            case Protocol.RoomCreated created:
                RoomCreated?.Invoke(created.Name);
                break;
            case Protocol.CreateRoomFailed failed:
                _phase = RoomPhase.None;
                CreateRoomFailed?.Invoke(failed.Name, failed.Reason);
                break;
            case Protocol.RoomJoined joined:
                EnterRoom(joined);
                break;
            case Protocol.JoinRoomFailed failed when IsAskingRoomFate && failed.Name == LostRoom?.Name && _phase == RoomPhase.None:
                // The room's node could not be reached to ask: the question waits for the next connection.
                IsAskingRoomFate = false;
                break;
            case Protocol.JoinRoomFailed failed:
                _phase = RoomPhase.None;
                JoinRoomFailed?.Invoke(failed.Name, failed.Reason);
                break;
            case RoomFate fate when IsAskingRoomFate && fate.Name == LostRoom?.Name:
                IsAskingRoomFate = false;
                if (fate.Reason is not (RoomError.ClusterUnavailable or RoomError.TooLarge or RoomError.Busy))
                {
                    LostRoom = null;
                    RoomFateKnown?.Invoke(fate.Reason == RoomError.RoomLost);
                }

                break;
            case Protocol.LeftRoom:
                _phase = RoomPhase.None;
                LeftRoom?.Invoke();
                ClearRoom();
                break;
            case Protocol.PlayerEntered entered:
                _players[entered.Player.ActorNumber] = entered.Player.Nickname;
                PlayerEntered?.Invoke(ToPlayer(entered.Player.ActorNumber, entered.Player.Nickname));
                break;
            case Protocol.PlayerAway away:
                if (_players.TryGetValue(away.Actor, out var awayNickname) && _away.Add(away.Actor))
                {
                    PlayerAway?.Invoke(ToPlayer(away.Actor, awayNickname));
                }

                break;
            case Protocol.PlayerReturned returned:
                if (_away.Remove(returned.Actor) && _players.TryGetValue(returned.Actor, out var returnedNickname))
                {
                    PlayerReturned?.Invoke(ToPlayer(returned.Actor, returnedNickname));
                }

                break;
            case RejoinTicket ticket:
                _rejoinTicket = ticket.Ticket;
                break;
            case Protocol.PlayerLeft left:
                _away.Remove(left.Actor);
                if (_players.Remove(left.Actor, out var nickname))
                {
                    PlayerLeft?.Invoke(ToPlayer(left.Actor, nickname));
                }

                break;
            case Protocol.MasterClientSwitched switched:
                MasterClientActorNumber = switched.NewMaster;
                MasterTerm = switched.Term;
                if (MasterClient is { } master)
                {
                    MasterClientSwitched?.Invoke(master);
                }

                break;
            case RpcEvent rpc:
                Deliver(new RpcCall(rpc.Sender, rpc.ViewId, rpc.Method, rpc.Target, rpc.Args));
                break;
            case Protocol.ObjectInstantiated instantiated:
                if (!_objects.ContainsKey(instantiated.Object.ViewId))
                {
                    AddObject(instantiated.Object);
                }

                break;
            case Protocol.ObjectDestroyed destroyed:
                RemoveObject(destroyed.ViewId);
                break;
            case Protocol.RoomFlagsChanged flags:
                if (Room is not null)
                {
                    Room = Room with { IsOpen = flags.IsOpen, IsVisible = flags.IsVisible };
                    RoomFlagsChanged?.Invoke();
                }

                break;
            case Protocol.OperationFailed failed:
                if (failed.Operation == RoomOperation.Instantiate)
                {
                    // The object made here at once was refused: it exists nowhere else.
                    RemoveObject(failed.Subject);
                }

                OperationFailed?.Invoke(failed.Operation, failed.Reason, failed.Subject);
                break;
            case KeepAliveAck:
                break;
            case Protocol.VideoTicketGranted ticket:
                if (Room?.Name == ticket.Room)
                {
                    VideoTicketGranted?.Invoke(ticket);
                }

                break;
            case Goodbye goodbye:
                _announcedCause ??= goodbye.Cause;
                break;
        }
    }

    // On the way back only the connection's answer and the room's matter: the lobby's reports are not for a client
    // that is still in its room. True when the message was taken here.
    private bool DispatchRejoining(ServerMessage message)
    {
        switch (message)
        {
            case ConnectAccepted accepted:
                _accepted = true;
                if (accepted.ServiceInstance != _rejoinInstance)
                {
                    // Another run of the service, or another node of a cluster: only the service knows whether the
                    // room is still held somewhere, so it is asked all the same and its answer decides.
                    _logger.LogInformation("Rejoining room {Room} through another run or node of the service", Room?.Name);
                    ServiceInstance = accepted.ServiceInstance;
                }

                Send(new RejoinRoomRequest(Room!.Name, _rejoinTicket!));
                return true;
            case ConnectRejected { Reason: RoomError.NicknameTaken }:
                // The service has not seen the old link go yet and it still holds the name: the close that follows
                // brings another attempt.
                return true;
            case ConnectRejected rejected:
                GiveUpRejoin("the connection was refused: " + rejected.Reason);
                return true;
            case LobbyJoined or RoomListUpdate:
                return true;
            case Protocol.RoomJoined joined when joined.LocalActor == LocalActorNumber && joined.Room.Name == Room?.Name:
                ReenterRoom(joined);
                return true;
            case Protocol.RoomJoined:
                GiveUpRejoin("the service put the client in another place");
                return true;
            case Protocol.JoinRoomFailed failed:
                RejoinAnswered(failed);
                return true;
            default:
                return false;
        }
    }

    private void EnterRoom(Protocol.RoomJoined joined)
    {
        // A room left earlier is no longer the one a later loss would ask about.
        LostRoom = null;
        _phase = RoomPhase.InRoom;
        _inLobby = false;
        _keptRoomList = [.. _roomList];
        _roomList.Clear();
        _objects.Clear();
        _players.Clear();
        Room = new CurrentRoom(joined.Room.Name, joined.Room.MaxPlayers, joined.Room.IsOpen, joined.Room.IsVisible, joined.Options);
        LocalActorNumber = joined.LocalActor;
        MasterClientActorNumber = joined.MasterActor;
        MasterTerm = joined.MasterTerm;
        _away.Clear();
        _viewIds.Reset();
        foreach (var player in joined.Players)
        {
            _players[player.ActorNumber] = player.Nickname;
        }

        // Existing objects come right after the join report, ahead of anything later, and wait like any room message.
        foreach (var info in joined.Objects)
        {
            _joinBacklog.Enqueue(new Protocol.ObjectInstantiated(info));
        }

        RoomJoined?.Invoke();
    }

    private void ClearRoom()
    {
        _objects.Clear();
        _players.Clear();
        _away.Clear();
        _rejoinTicket = null;
        _joinBacklog.Clear();
        Room = null;
        LocalActorNumber = 0;
        MasterClientActorNumber = 0;
        MasterTerm = 0;
    }

    private void ApplyRoomList(RoomListUpdate update)
    {
        if (update.IsFullList)
        {
            _roomList.Clear();
            _roomList.AddRange(update.Rooms);
            return;
        }

        foreach (var name in update.Removed)
        {
            _roomList.RemoveAll(r => r.Name == name);
        }

        foreach (var info in update.Rooms)
        {
            var index = _roomList.FindIndex(r => r.Name == info.Name);
            if (index >= 0)
            {
                _roomList[index] = info;
            }
            else
            {
                _roomList.Add(info);
            }
        }
    }

    private NetworkObject AddObject(NetworkObjectInfo info)
    {
        var obj = new NetworkObject(info, LocalActorNumber);
        _objects[info.ViewId] = obj;
        ObjectInstantiated?.Invoke(obj);
        return obj;
    }

    private void RemoveObject(int viewId)
    {
        if (_objects.Remove(viewId, out var obj))
        {
            ObjectDestroyed?.Invoke(obj);
        }
    }

    private void Deliver(RpcCall call)
    {
        var receiver = _objects.GetValueOrDefault(call.ViewId)?.Receiver ?? _sceneViews.GetValueOrDefault(call.ViewId);
        if (receiver is null)
        {
            _logger.LogDebug("No receiver for {Method} on view {ViewId}", call.Method, call.ViewId);
            UnhandledRpc?.Invoke(call);
            return;
        }

        receiver.OnRpc(call);
    }

    private RoomError CanEnterRoom(string? name) =>
        !IsConnected ? RoomError.NotConnected
        : _phase == RoomPhase.InRoom ? RoomError.AlreadyInRoom
        : _phase != RoomPhase.None ? RoomError.Busy
        : !RoomNames.IsValid(name) ? RoomError.InvalidName
        : RoomError.None;

    private RoomError SetFlags(bool? isOpen, bool? isVisible, int? seatsTaken = null)
    {
        var error = !InRoom ? RoomError.NotInRoom : !IsMasterClient ? RoomError.NotMaster : RoomError.None;
        if (error != RoomError.None)
        {
            return Fail(RoomOperation.SetRoomFlags, error, 0);
        }

        Send(new SetRoomFlagsRequest(isOpen, isVisible, seatsTaken));
        return RoomError.None;
    }

    private void Send(ClientMessage message)
    {
        if (_transport is not { } link)
        {
            return;
        }

        try
        {
            link.Send(message);
        }
        catch (Exception e)
        {
            // A link that fails to send is treated as lost; the game hears it as a disconnection on the next Service.
            _logger.LogError(e, "Sending {Message} failed", message.GetType().Name);
            LinkClosed(link, DisconnectCause.ConnectionLost);
        }

        _lastSent = _time.GetTimestamp();
    }

    private void LinkClosed(IRoomTransport link, DisconnectCause cause)
    {
        _inbound.Enqueue(new Inbound(link, InboundKind.Closed, null, cause));
        _closePending = true;
    }

    private RoomError Fail(RoomOperation operation, RoomError error, int subject)
    {
        _logger.LogWarning("{Operation} failed: {Error}", operation, error);
        OperationFailed?.Invoke(operation, error, subject);
        return error;
    }

    private RoomPlayer ToPlayer(int actor, string nickname) =>
        new(actor, nickname, actor == MasterClientActorNumber, actor == LocalActorNumber);

    private readonly record struct Inbound(IRoomTransport Source, InboundKind Kind, ServerMessage? Message, DisconnectCause Cause);
}

using Microsoft.Extensions.Logging;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// One room: its actors, master client and networked objects. Every operation takes the room's lock, so the
/// room's events have one total order, and sends while holding it so every receiver sees that order.
/// </summary>
internal sealed class Room
{
    private readonly RoomServiceCore _core;
    private readonly List<RoomActor> _actors = [];
    private readonly OrderedDictionary<int, NetworkObjectInfo> _objects = new();
    private int _nextActor = 1;
    private long _emptyUntil;
    // What the room keeps of its objects; every joiner is sent all of it at once.
    private long _objectBytes;

    public Room(RoomServiceCore core, VersionLobby lobby, string name, RoomOptions options, string creator)
    {
        _core = core;
        Serial = core.NextRoomSerial();
        Creator = creator;
        Lobby = lobby;
        Name = name;
        Options = options;
        MaxPlayers = options.MaxPlayers == 0 ? core.Limits.MaxPlayersPerRoom : options.MaxPlayers;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
    }

    public object Gate { get; } = new();

    /// <summary>The client (as the transport names clients) whose quota of rooms this one counts against.</summary>
    public string Creator { get; }

    public VersionLobby Lobby { get; }

    public string Name { get; }

    /// <summary>Tells this room from an earlier or later one of the same name in this run of the service.</summary>
    public long Serial { get; }

    public RoomOptions Options { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; private set; }

    public bool IsVisible { get; private set; }

    /// <summary>Places held by participants that are not actors, as the master last said (<see cref="SetRoomFlagsRequest.SeatsTaken"/>).</summary>
    public int SeatsTaken { get; private set; }

    public int Master { get; private set; }

    /// <summary>Counts the masters the room has had: bumped at every change, so a call from an older term is known stale.</summary>
    public int MasterTerm { get; private set; }

    /// <summary>Set once the room is gone; a join that found it just before gets "not found".</summary>
    public bool IsRemoved { get; private set; }

    private IConnectionSink Sink => _core.Sink;

    /// <summary>Creates the room with its creator as actor 1 and master; null when the name is taken.</summary>
    public static Room? Create(RoomServiceCore core, VersionLobby lobby, ClientConnection creator, CreateRoomRequest request)
    {
        var room = new Room(core, lobby, request.Name, request.Options, creator.Client);
        lock (room.Gate)
        {
            if (!lobby.TryAdd(room))
            {
                return null;
            }

            lobby.Exit(creator);
            room.Sink.Send(creator.Id, new ServerFrame(new RoomCreated(room.Name)));
            room.Admit(creator, request.AutoCleanUp);
            return room;
        }
    }

    public RoomError Join(ClientConnection connection, bool autoCleanUp)
    {
        lock (Gate)
        {
            if (IsRemoved)
            {
                return RoomError.NotFound;
            }

            if (!IsOpen)
            {
                return RoomError.Closed;
            }

            if (_actors.Count + SeatsTaken >= MaxPlayers)
            {
                return RoomError.Full;
            }

            Lobby.Exit(connection);
            Admit(connection, autoCleanUp);
            return RoomError.None;
        }
    }

    /// <summary>
    /// Puts <paramref name="connection"/> back in the place of the actor its ticket names, while that actor waits out
    /// the player TTL: same number, same objects. The ticket it came with is void from now on.
    /// </summary>
    public RoomError Rejoin(ClientConnection connection, string ticket)
    {
        lock (Gate)
        {
            if (IsRemoved)
            {
                return RoomError.NotFound;
            }

            if (!_core.Tickets.TryRead(ticket, Name, Serial, _core.Limits.MaxStringBytes, out var number, out var generation)
                || Find(number) is not { } actor || actor.Generation != generation)
            {
                return RoomError.RejoinRefused;
            }

            if (actor.IsActive)
            {
                return RoomError.StillConnected;
            }

            Lobby.Exit(connection);
            actor.Connection = connection;
            actor.Generation++;
            connection.Room = this;
            connection.Actor = actor;
            SendToActive(new ServerFrame(new PlayerReturned(actor.Number)), except: actor);
            if (Find(Master) is not { IsActive: true })
            {
                var previous = Master;
                Master = actor.Number;
                SendToActive(new ServerFrame(new MasterClientSwitched(actor.Number, previous)), except: actor);
            }

            SendJoined(connection, actor);
            return RoomError.None;
        }
    }

    /// <summary>The actor leaves for good (asked to, or was removed).</summary>
    public void Leave(RoomActor actor, LeaveReason reason)
    {
        lock (Gate)
        {
            Remove(actor, reason);
        }
    }

    /// <summary>The actor's connection is gone: it leaves at once, or waits out the player TTL first.</summary>
    public void LoseConnection(RoomActor actor, LeaveReason reason)
    {
        lock (Gate)
        {
            if (Options.PlayerTtl <= 0 || !_actors.Contains(actor))
            {
                Remove(actor, reason);
                return;
            }

            actor.Connection = null;
            actor.PendingReason = reason;
            actor.RemoveAt = _core.Time.GetTimestamp() + ToTicks(Options.PlayerTtl);
            _core.WatchTimers(this);
            if (Master == actor.Number)
            {
                SwitchMaster(LowestActive(), actor.Number);
            }

            // After the switch, so a new master hears it as master.
            SendToActive(new ServerFrame(new PlayerAway(actor.Number)), except: null);
        }
    }

    public void Rpc(RoomActor sender, RpcRequest request)
    {
        lock (Gate)
        {
            if (!ViewIds.IsSceneView(request.ViewId) && !_objects.ContainsKey(request.ViewId))
            {
                Fail(sender, RoomOperation.Rpc, RoomError.UnknownView, request.ViewId);
                return;
            }

            if (request.MasterTerm != 0 && (sender.Number != Master || request.MasterTerm != MasterTerm))
            {
                // A master that lost its role (its link went quiet, the room moved on) must not decide for the table.
                _core.Logger.LogInformation("{Method} from actor {Actor} in master term {Term} dropped: the room is in term {Current} of actor {Master}",
                    request.Method, sender.Number, request.MasterTerm, MasterTerm, Master);
                Fail(sender, RoomOperation.Rpc, RoomError.StaleMaster, request.ViewId);
                return;
            }

            var frame = new ServerFrame(new RpcEvent(sender.Number, request.ViewId, request.Method, request.Target, request.Args));
            switch (request.Target)
            {
                case RpcTarget.All:
                    SendToActive(frame, except: sender);
                    break;
                case RpcTarget.AllViaServer:
                    SendToActive(frame, except: null);
                    break;
                case RpcTarget.MasterClient:
                    var master = Find(Master);
                    if (master?.Connection is { } connection)
                    {
                        Sink.Send(connection.Id, frame);
                    }

                    break;
            }
        }
    }

    public void Instantiate(RoomActor sender, InstantiateRequest request)
    {
        lock (Gate)
        {
            if (!ViewIds.BelongsTo(request.ViewId, sender.Number))
            {
                Fail(sender, RoomOperation.Instantiate, RoomError.InvalidViewId, request.ViewId);
                return;
            }

            var info = new NetworkObjectInfo(request.ViewId, request.Template, sender.Number, request.Data);
            var bytes = SizeOf(info);
            var limits = _core.Limits;
            if (_objects.Count >= limits.MaxObjectsPerRoom || sender.OwnedObjects >= limits.MaxObjectsPerActor
                || _objectBytes + bytes > limits.MaxObjectBytesPerRoom)
            {
                Fail(sender, RoomOperation.Instantiate, RoomError.TooLarge, request.ViewId);
                return;
            }

            if (!_objects.TryAdd(request.ViewId, info))
            {
                Fail(sender, RoomOperation.Instantiate, RoomError.ViewIdTaken, request.ViewId);
                return;
            }

            _objectBytes += bytes;
            sender.OwnedObjects++;

            SendToActive(new ServerFrame(new ObjectInstantiated(info)), except: sender);
        }
    }

    public void Destroy(RoomActor sender, int viewId)
    {
        lock (Gate)
        {
            if (!_objects.TryGetValue(viewId, out var info))
            {
                Fail(sender, RoomOperation.Destroy, RoomError.UnknownView, viewId);
                return;
            }

            if (info.OwnerActor != sender.Number && Master != sender.Number)
            {
                // The sender already dropped it (say it lost the master role on the way): give it back first.
                if (sender.Connection is { } connection)
                {
                    Sink.Send(connection.Id, new ServerFrame(new ObjectInstantiated(info)));
                }

                Fail(sender, RoomOperation.Destroy, RoomError.NotOwnerOrMaster, viewId);
                return;
            }

            RemoveObject(info);
            SendToActive(new ServerFrame(new ObjectDestroyed(viewId, sender.Number)), except: sender);
        }
    }

    public void SetMaster(RoomActor sender, int target)
    {
        lock (Gate)
        {
            if (Master != sender.Number)
            {
                Fail(sender, RoomOperation.SetMasterClient, RoomError.NotMaster, target);
                return;
            }

            if (Find(target) is not { IsActive: true })
            {
                Fail(sender, RoomOperation.SetMasterClient, RoomError.UnknownActor, target);
                return;
            }

            if (target != Master)
            {
                SwitchMaster(target, Master);
            }
        }
    }

    public void SetFlags(RoomActor sender, SetRoomFlagsRequest request)
    {
        lock (Gate)
        {
            if (Master != sender.Number)
            {
                Fail(sender, RoomOperation.SetRoomFlags, RoomError.NotMaster, 0);
                return;
            }

            var open = request.IsOpen ?? IsOpen;
            var visible = request.IsVisible ?? IsVisible;
            var seats = Math.Clamp(request.SeatsTaken ?? SeatsTaken, 0, MaxPlayers);
            if (open == IsOpen && visible == IsVisible && seats == SeatsTaken)
            {
                return; // the table asks on every count; only a change is news
            }

            bool flagsChanged = open != IsOpen || visible != IsVisible;
            IsOpen = open;
            IsVisible = visible;
            SeatsTaken = seats;
            if (flagsChanged)
            {
                SendToActive(new ServerFrame(new RoomFlagsChanged(IsOpen, IsVisible)), except: null);
            }

            Lobby.Publish(Info());
        }
    }

    /// <summary>Removes actors whose player TTL ran out and the room when its empty-room TTL did; false when nothing is left to wait for.</summary>
    public bool Expire(long now)
    {
        lock (Gate)
        {
            if (IsRemoved)
            {
                return false;
            }

            var pending = false;
            for (var i = 0; i < _actors.Count; i++)
            {
                var actor = _actors[i];
                if (actor.IsActive)
                {
                    continue;
                }

                if (actor.RemoveAt <= now)
                {
                    Remove(actor, actor.PendingReason);
                    i = -1; // Removal may have emptied or reshaped the list: walk it again.
                    if (IsRemoved)
                    {
                        return false;
                    }
                }
                else
                {
                    pending = true;
                }
            }

            if (_actors.Count == 0)
            {
                if (_emptyUntil <= now)
                {
                    RemoveRoom();
                    return false;
                }

                return true;
            }

            return pending;
        }
    }

    /// <summary>Whether actor <paramref name="number"/> is in the room with its connection open.</summary>
    public bool HoldsActiveActor(int number)
    {
        lock (Gate)
        {
            return !IsRemoved && _actors.Exists(a => a.Number == number && a.IsActive);
        }
    }

    public RoomInfo Info() => new(Name, Math.Min(MaxPlayers, _actors.Count + SeatsTaken), MaxPlayers, IsOpen, IsVisible);

    private void Admit(ClientConnection connection, bool autoCleanUp)
    {
        var actor = new RoomActor(_nextActor++, connection.Nickname, connection, autoCleanUp);
        SendToActive(new ServerFrame(new PlayerEntered(new ActorInfo(actor.Number, actor.Nickname))), except: null);
        _actors.Add(actor);
        connection.Room = this;
        connection.Actor = actor;
        if (Master == 0 || Find(Master) is not { IsActive: true })
        {
            // First arrival, or everybody else is waiting out a lost connection.
            var previous = Master;
            Master = actor.Number;
            MasterTerm++;
            if (previous != 0)
            {
                SendToActive(new ServerFrame(new MasterClientSwitched(actor.Number, previous, MasterTerm)), except: actor);
            }
        }

        SendJoined(connection, actor);
        Lobby.Publish(Info());
    }

    private void SendJoined(ClientConnection connection, RoomActor actor)
    {
        var players = _actors.Select(a => new ActorInfo(a.Number, a.Nickname)).ToArray();
        Sink.Send(connection.Id, new ServerFrame(new RoomJoined(Info(), Options, actor.Number, Master, players, _objects.Values.ToArray(), MasterTerm)));
        Sink.Send(connection.Id, new ServerFrame(new RejoinTicket(_core.Tickets.Issue(_core.Instance, Name, Serial, actor.Number, actor.Generation))));
    }

    private void Remove(RoomActor actor, LeaveReason reason)
    {
        if (!_actors.Remove(actor))
        {
            return;
        }

        if (actor.Connection is { } connection)
        {
            connection.Room = null;
            connection.Actor = null;
            actor.Connection = null;
        }

        if (actor.AutoCleanUp)
        {
            var owned = _objects.Values.Where(o => o.OwnerActor == actor.Number).ToArray();
            foreach (var info in owned)
            {
                RemoveObject(info);
                SendToActive(new ServerFrame(new ObjectDestroyed(info.ViewId, actor.Number)), except: null);
            }
        }

        SendToActive(new ServerFrame(new PlayerLeft(actor.Number, reason)), except: null);
        if (Master == actor.Number)
        {
            SwitchMaster(LowestActive(), actor.Number);
        }

        if (_actors.Count == 0)
        {
            if (Options.EmptyRoomTtl <= 0)
            {
                RemoveRoom();
                return;
            }

            _emptyUntil = _core.Time.GetTimestamp() + ToTicks(Options.EmptyRoomTtl);
            _core.WatchTimers(this);
        }

        Lobby.Publish(Info());
    }

    // The new master is the remaining active actor with the lowest number: the one that has been here longest.
    private int LowestActive()
    {
        foreach (var actor in _actors)
        {
            if (actor.IsActive)
            {
                return actor.Number;
            }
        }

        return 0;
    }

    private void SwitchMaster(int newMaster, int previous)
    {
        Master = newMaster;
        MasterTerm++;
        if (newMaster != 0)
        {
            SendToActive(new ServerFrame(new MasterClientSwitched(newMaster, previous, MasterTerm)), except: null);
        }
    }

    private void RemoveRoom()
    {
        IsRemoved = true;
        Lobby.Remove(this);
        _core.RoomRemoved(this);
        _core.Logger.LogDebug("Room {Room} removed", Name);
    }

    private void RemoveObject(NetworkObjectInfo info)
    {
        _objects.Remove(info.ViewId);
        _objectBytes -= SizeOf(info);
        if (Find(info.OwnerActor) is { } owner)
        {
            owner.OwnedObjects--;
        }
    }

    // Near the serialized size: a few bytes of framing per part, strings at their UTF-8 length.
    private static long SizeOf(NetworkObjectInfo info)
    {
        long bytes = 16 + System.Text.Encoding.UTF8.GetByteCount(info.Template);
        foreach (var arg in info.Data)
        {
            bytes += arg.IsString ? 5 + System.Text.Encoding.UTF8.GetByteCount(arg.String) : 5;
        }

        return bytes;
    }

    private RoomActor? Find(int number)
    {
        foreach (var actor in _actors)
        {
            if (actor.Number == number)
            {
                return actor;
            }
        }

        return null;
    }

    private void SendToActive(ServerFrame frame, RoomActor? except)
    {
        foreach (var actor in _actors)
        {
            if (actor != except && actor.Connection is { } connection)
            {
                Sink.Send(connection.Id, frame);
            }
        }
    }

    private void Fail(RoomActor sender, RoomOperation operation, RoomError reason, int subject)
    {
        if (sender.Connection is { } connection)
        {
            Sink.Send(connection.Id, new ServerFrame(new OperationFailed(operation, reason, subject)));
        }
    }

    private long ToTicks(int milliseconds) => (long)(milliseconds / 1000.0 * _core.Time.TimestampFrequency);
}

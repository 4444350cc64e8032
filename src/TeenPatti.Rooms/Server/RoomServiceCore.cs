using System.Collections.Concurrent;
using System.Text;
using MessagePack;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// The room-and-lobby state machine: client messages in, server messages out through an <see cref="IConnectionSink"/>.
/// Transport-neutral and safe to call from many threads. Each room's events have one total order; calls from one
/// connection are handled in the order received. Lock order: connection, then room, then lobby.
/// </summary>
public sealed class RoomServiceCore
{
    private readonly ConcurrentDictionary<ConnectionId, ClientConnection> _connections = new();
    private readonly ConcurrentDictionary<string, VersionLobby> _lobbies = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Room, byte> _timedRooms = new();
    // Who holds each nickname now: a name is one player's while that player is connected.
    private readonly ConcurrentDictionary<string, ConnectionId> _nicknames = new(StringComparer.Ordinal);
    // Rooms alive per client that created them; a client with none is not kept.
    private readonly ConcurrentDictionary<string, int> _roomsByClient = new(StringComparer.Ordinal);
    // Ticks run a few times a second on every host, most often with nothing to do: each part of the work is
    // skipped cheaply until it can be due.
    private int _timedRoomCount;
    private VersionLobby[] _lobbyList = [];
    private long _nextKeepAliveScan;
    private readonly long _keepAliveTimeoutTicks;
    private int _roomCount;
    private volatile Action<string>? _sharesRooms;
    private long _roomSerial;

    /// <summary>A service with no connections; it sends and closes through <paramref name="sink"/> and reads time from <paramref name="time"/>.</summary>
    public RoomServiceCore(IConnectionSink sink, TimeProvider time, RoomServiceLimits? limits = null, ILogger? logger = null)
    {
        Sink = sink;
        Time = time;
        Limits = limits ?? RoomServiceLimits.Default;
        Logger = logger ?? NullLogger.Instance;
        // Kept well clear of overflow when added to a timestamp: a time-out that long never comes anyway.
        _keepAliveTimeoutTicks = (long)Math.Min(Limits.KeepAliveTimeout.TotalSeconds * time.TimestampFrequency, long.MaxValue / 4);
    }

    /// <summary>The quotas, sizes and time-outs the service enforces.</summary>
    public RoomServiceLimits Limits { get; }

    /// <summary>Names this run of the service to its clients (<see cref="ConnectAccepted.ServiceInstance"/>).</summary>
    public string Instance { get; init; } = NewInstanceName();

    /// <summary>A fresh name for a run of the service, unlike any other's.</summary>
    public static string NewInstanceName() => Guid.NewGuid().ToString("N");

    /// <summary>Connections the core knows (accepted or awaiting their connect request).</summary>
    public int ConnectionCount => _connections.Count;

    /// <summary>Rooms that exist, over all game versions.</summary>
    public int RoomCount => Volatile.Read(ref _roomCount);

    internal IConnectionSink Sink { get; }

    /// <summary>
    /// Makes this core one node of several that share their lobbies: each lobby then keeps track of its own rooms
    /// for <see cref="TakeLocalRoomChanges"/> and lists other nodes' rooms given to <see cref="SetRemoteRooms"/>.
    /// <paramref name="changed"/> hears the game version of each change to this node's rooms, under the lobby's
    /// lock: it must only take note. Call before the first connection.
    /// </summary>
    public void ShareRooms(Action<string> changed) => _sharesRooms = changed;

    /// <summary>The game versions that have a lobby here.</summary>
    public IReadOnlyList<string> GameVersions => Array.ConvertAll(Volatile.Read(ref _lobbyList), static l => l.GameVersion);

    /// <summary>
    /// This node's rooms of <paramref name="gameVersion"/> that changed since the last call, or all of them when
    /// <paramref name="all"/>, hidden ones included: rooms as they are now, and names of rooms gone.
    /// </summary>
    public void TakeLocalRoomChanges(string gameVersion, bool all, List<RoomInfo> rooms, List<string> removed)
    {
        if (_lobbies.TryGetValue(gameVersion, out var lobby))
        {
            lobby.TakeLocalChanges(all, rooms, removed);
        }
    }

    /// <summary>
    /// Rooms of <paramref name="gameVersion"/> that live on other nodes, for this node's lobby list (hidden ones are
    /// not listed); <paramref name="replace"/> drops those listed before that are not among <paramref name="rooms"/>.
    /// </summary>
    public void SetRemoteRooms(string gameVersion, bool replace, IReadOnlyList<RoomInfo> rooms, IReadOnlyList<string> removed)
    {
        if (_lobbies.TryGetValue(gameVersion, out var lobby))
        {
            lobby.SetRemote(replace, rooms, removed);
            // The lobby hears now rather than at the next tick: the other node's change is already that old.
            lobby.Flush();
        }
    }

    /// <summary>
    /// Opens the lobby of <paramref name="gameVersion"/> before its first client comes, so that a node of several
    /// can list the other nodes' rooms in it first; false for a version the service would refuse.
    /// </summary>
    public bool OpenLobby(string gameVersion) =>
        !string.IsNullOrWhiteSpace(gameVersion) && gameVersion.Length <= Limits.MaxVersionLength && LobbyOf(gameVersion) is not null;

    /// <summary>Whether the lobby of <paramref name="gameVersion"/> is open here.</summary>
    public bool HasLobby(string gameVersion) => _lobbies.ContainsKey(gameVersion);

    private VersionLobby? LobbyOf(string version)
    {
        if (!_lobbies.TryGetValue(version, out var lobby))
        {
            // Versions are few; a flood of made-up ones must not grow the lobby table without end.
            lock (_lobbies)
            {
                // Lobbies are only ever added here, under this lock, so the list the ticks walk is kept beside them.
                if (!_lobbies.TryGetValue(version, out lobby) && _lobbies.Count < Limits.MaxGameVersions)
                {
                    lobby = new VersionLobby(version, Sink, _sharesRooms);
                    _lobbies[version] = lobby;
                    Volatile.Write(ref _lobbyList, [.. _lobbyList, lobby]);
                }
            }
        }

        return lobby;
    }

    /// <summary>The game version <paramref name="connection"/> was accepted with; null before, and once it is closed.</summary>
    public string? GameVersionOf(ConnectionId connection) =>
        _connections.TryGetValue(connection, out var client) && !client.IsClosed ? client.Lobby?.GameVersion : null;

    /// <summary>Whether a room of that name lives on this node, in that version's lobby.</summary>
    public bool HasRoom(string gameVersion, string name) =>
        _lobbies.TryGetValue(gameVersion, out var lobby) && lobby.Find(name) is not null;

    internal TimeProvider Time { get; }

    internal ILogger Logger { get; }

    internal RejoinTickets Tickets { get; } = new();

    internal long NextRoomSerial() => Interlocked.Increment(ref _roomSerial);

    /// <summary>A transport accepted a connection; the client's first message must be a <see cref="ConnectRequest"/>.</summary>
    /// <param name="connection">The new connection.</param>
    /// <param name="client">
    /// Who is behind it, as far as the transport can tell (a network transport passes the remote address): the
    /// quota of rooms alive is per client. Null counts the connection as a client of its own.
    /// </param>
    public void Connect(ConnectionId connection, string? client = null)
    {
        var now = Time.GetTimestamp();
        _connections.TryAdd(connection, new ClientConnection(connection, client ?? "connection:" + connection.Value,
            new TokenBucket(Limits.RateBurst, Limits.RatePerSecond, now),
            new TokenBucket(Limits.ByteBurst, Limits.BytesPerSecond, now),
            new TokenBucket(Limits.RoomCreateBurst, Limits.RoomCreatesPerMinute / 60.0, now), now));
        // A scan running now may miss the new connection; make sure the next one comes in time for it.
        var due = SaturatingAdd(now, _keepAliveTimeoutTicks);
        for (var next = Volatile.Read(ref _nextKeepAliveScan); due < next;)
        {
            var seen = Interlocked.CompareExchange(ref _nextKeepAliveScan, due, next);
            if (seen == next)
            {
                break;
            }

            next = seen;
        }
    }

    /// <summary>A message from a connection, already deserialized by the transport.</summary>
    public void Receive(ConnectionId connection, ClientMessage message)
    {
        if (_connections.TryGetValue(connection, out var client))
        {
            Receive(client, message);
        }
    }

    private void Receive(ClientConnection client, ClientMessage message)
    {
        DisconnectCause? kick;
        lock (client.Gate)
        {
            if (client.IsClosed)
            {
                return;
            }

            var now = Time.GetTimestamp();
            client.LastHeard = now;
            kick = client.Rate.TryTake(Time, now) ? Handle(client, message) : DisconnectCause.RateLimited;
            if (kick is { } cause)
            {
                Logger.LogInformation("Closing {Connection}: {Cause} on {Message}", client.Id, cause, message.GetType().Name);
                Sink.Send(client.Id, new ServerFrame(new Goodbye(cause)));
                TearDown(client, LeaveReason.Removed);
            }
        }

        if (kick is { } closed)
        {
            Sink.Close(client.Id, closed);
        }
    }

    /// <summary>
    /// A raw frame from a connection: checked for size and against the connection's byte allowance, deserialized; a
    /// bad frame closes that connection only.
    /// </summary>
    public void ReceiveFrame(ConnectionId connection, ReadOnlyMemory<byte> frame)
    {
        if (frame.Length > Limits.MaxFrameBytes)
        {
            Kick(connection, DisconnectCause.FrameTooLarge, LeaveReason.Removed);
            return;
        }

        // Looked up once for the allowance and the message alike.
        _connections.TryGetValue(connection, out var client);
        if (client is not null && !WithinByteAllowance(client, frame.Length))
        {
            Kick(connection, DisconnectCause.RateLimited, LeaveReason.Removed);
            return;
        }

        ClientMessage message;
        try
        {
            message = RoomWire.DeserializeClient(frame);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException or ArgumentException or InvalidOperationException)
        {
            Logger.LogInformation(e, "Malformed frame from {Connection}", connection);
            Kick(connection, DisconnectCause.MalformedFrame, LeaveReason.Removed);
            return;
        }

        if (client is not null)
        {
            Receive(client, message);
        }
    }

    private bool WithinByteAllowance(ClientConnection client, int bytes)
    {
        lock (client.Gate)
        {
            return client.IsClosed || client.Bytes.TryTake(Time, Time.GetTimestamp(), bytes);
        }
    }

    /// <summary>The transport lost or closed a connection: its actor leaves its room at once (or after the room's player TTL).</summary>
    public void Disconnect(ConnectionId connection, DisconnectCause cause)
    {
        if (!_connections.TryGetValue(connection, out var client))
        {
            return;
        }

        lock (client.Gate)
        {
            if (!client.IsClosed)
            {
                TearDown(client, cause switch
                {
                    DisconnectCause.ClientRequest => LeaveReason.Left,
                    DisconnectCause.Timeout => LeaveReason.TimedOut,
                    _ => LeaveReason.ConnectionLost,
                });
            }
        }
    }

    /// <summary>
    /// Time-driven work: keep-alive time-outs, player and empty-room TTLs, and the lobbies' batched room-list updates.
    /// Call a few times a second: the interval is how long a room-list change may wait before the lobby hears of it.
    /// </summary>
    public void Tick()
    {
        var now = Time.GetTimestamp();
        if (now >= Volatile.Read(ref _nextKeepAliveScan))
        {
            ScanKeepAlives(now);
        }

        if (Volatile.Read(ref _timedRoomCount) > 0)
        {
            ExpireRooms(now);
        }

        // Last, so that what the time-outs above changed goes out in this tick.
        foreach (var lobby in Volatile.Read(ref _lobbyList))
        {
            lobby.Flush();
        }
    }

    /// <summary>
    /// Drops the connections silent for longer than the keep-alive time-out, and works out when the next one can
    /// be due: every connection heard since then, or new since then, is due later.
    /// </summary>
    private void ScanKeepAlives(long now)
    {
        var earliestHeard = now;
        // Enumerating the dictionary itself takes no locks, unlike its Keys and Values snapshots.
        foreach (var (_, client) in _connections)
        {
            var heard = client.LastHeard;
            if (Time.GetElapsedTime(heard, now) > Limits.KeepAliveTimeout)
            {
                Kick(client.Id, DisconnectCause.Timeout, LeaveReason.TimedOut);
            }
            else if (heard < earliestHeard)
            {
                earliestHeard = heard;
            }
        }

        Volatile.Write(ref _nextKeepAliveScan, SaturatingAdd(earliestHeard, _keepAliveTimeoutTicks));
    }

    private static long SaturatingAdd(long timestamp, long ticks) =>
        timestamp > long.MaxValue - ticks ? long.MaxValue : timestamp + ticks;

    private void ExpireRooms(long now)
    {
        foreach (var (room, _) in _timedRooms)
        {
            if (!room.Expire(now) && _timedRooms.TryRemove(room, out _))
            {
                Interlocked.Decrement(ref _timedRoomCount);
                // A TTL may have started again between the check and the removal.
                if (room.Expire(now))
                {
                    WatchTimers(room);
                }
            }
        }
    }

    /// <summary>
    /// Closes every connection, for a shutdown: each client hears it as a disconnection. Everyone is told first and
    /// only then do the rooms empty, so no client sees others leave before its own goodbye.
    /// </summary>
    public void CloseAll(DisconnectCause cause)
    {
        var clients = new List<ClientConnection>(_connections.Count);
        foreach (var (_, client) in _connections)
        {
            clients.Add(client);
        }

        foreach (var client in clients)
        {
            lock (client.Gate)
            {
                if (client.IsClosed)
                {
                    continue;
                }

                Sink.Send(client.Id, new ServerFrame(new Goodbye(cause)));
            }

            // The sink sends a closing connection nothing more: what the rooms say below reaches nobody.
            Sink.Close(client.Id, cause);
        }

        foreach (var client in clients)
        {
            lock (client.Gate)
            {
                if (!client.IsClosed)
                {
                    TearDown(client, LeaveReason.ConnectionLost);
                }
            }
        }
    }

    /// <summary>
    /// The nickname <paramref name="connection"/> was accepted with, in the form others see; null while it has not
    /// been accepted, and once it is closed.
    /// </summary>
    public string? AcceptedNickname(ConnectionId connection) =>
        _connections.TryGetValue(connection, out var client) && client.Lobby is not null && !client.IsClosed
            ? client.Nickname
            : null;

    private void ReleaseNickname(ClientConnection client)
    {
        if (client.Nickname.Length > 0)
        {
            _nicknames.TryRemove(new KeyValuePair<string, ConnectionId>(client.Nickname, client.Id));
        }
    }

    internal void WatchTimers(Room room)
    {
        if (_timedRooms.TryAdd(room, 0))
        {
            Interlocked.Increment(ref _timedRoomCount);
        }
    }

    internal void RoomRemoved(Room room)
    {
        Interlocked.Decrement(ref _roomCount);
        UncountRoom(room.Creator);
    }

    /// <summary>Counts one more room alive for <paramref name="client"/>; false when its quota is used up.</summary>
    private bool TryCountRoom(string client)
    {
        while (true)
        {
            if (!_roomsByClient.TryGetValue(client, out var alive))
            {
                if (_roomsByClient.TryAdd(client, 1))
                {
                    return true;
                }
            }
            else if (alive >= Limits.MaxRoomsPerClient)
            {
                return false;
            }
            else if (_roomsByClient.TryUpdate(client, alive + 1, alive))
            {
                return true;
            }
        }
    }

    private void UncountRoom(string client)
    {
        while (_roomsByClient.TryGetValue(client, out var alive))
        {
            if (alive <= 1
                ? _roomsByClient.TryRemove(new KeyValuePair<string, int>(client, alive))
                : _roomsByClient.TryUpdate(client, alive - 1, alive))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Closes a connection the transport gave up on (say, it sent past the transport's own limits): the client is
    /// told <paramref name="cause"/> and its actor is removed from its room.
    /// </summary>
    public void Kick(ConnectionId connection, DisconnectCause cause) => Kick(connection, cause, LeaveReason.Removed);

    private void Kick(ConnectionId connection, DisconnectCause cause, LeaveReason reason)
    {
        if (!_connections.TryGetValue(connection, out var client))
        {
            return;
        }

        lock (client.Gate)
        {
            if (client.IsClosed)
            {
                return;
            }

            Logger.LogInformation("Closing {Connection}: {Cause}", connection, cause);
            Sink.Send(client.Id, new ServerFrame(new Goodbye(cause)));
            TearDown(client, reason);
        }

        Sink.Close(connection, cause);
    }

    // Called with the connection's lock held.
    private void TearDown(ClientConnection client, LeaveReason reason)
    {
        client.IsClosed = true;
        ReleaseNickname(client);
        _connections.TryRemove(new KeyValuePair<ConnectionId, ClientConnection>(client.Id, client));
        if (client.Room is { } room && client.Actor is { } actor)
        {
            if (reason == LeaveReason.Left || reason == LeaveReason.Removed)
            {
                room.Leave(actor, reason);
            }
            else
            {
                room.LoseConnection(actor, reason);
            }

            client.Room = null;
            client.Actor = null;
        }

        client.Lobby?.Exit(client);
    }

    // Called with the connection's lock held; returns why to close the connection, or null to keep it.
    private DisconnectCause? Handle(ClientConnection client, ClientMessage message)
    {
        if (client.Lobby is null)
        {
            return message is ConnectRequest hello ? Accept(client, hello) : DisconnectCause.ProtocolViolation;
        }

        switch (message)
        {
            case ConnectRequest:
                Fail(client, RoomOperation.Connect, RoomError.AlreadyConnected, 0);
                return null;
            case KeepAlive:
                Sink.Send(client.Id, new ServerFrame(new KeepAliveAck()));
                return null;
            case JoinLobbyRequest:
                if (client.Room is not null)
                {
                    Fail(client, RoomOperation.JoinLobby, RoomError.AlreadyInRoom, 0);
                }
                else
                {
                    client.Lobby.Enter(client);
                }

                return null;
            case CreateRoomRequest create:
                CreateRoom(client, create);
                return null;
            case JoinRoomRequest join:
                JoinRoom(client, join);
                return null;
            case RejoinRoomRequest rejoin:
                RejoinRoom(client, rejoin);
                return null;
            case RoomFateRequest fate:
                Sink.Send(client.Id, new ServerFrame(new RoomFate(fate.Name ?? "", FateOf(client, fate))));
                return null;
            case LeaveRoomRequest:
                LeaveRoom(client);
                return null;
            case RpcRequest rpc:
                return Rpc(client, rpc);
            case InstantiateRequest instantiate:
                return Instantiate(client, instantiate);
            case DestroyRequest destroy:
                if (InRoom(client, RoomOperation.Destroy, destroy.ViewId) is { } destroyer)
                {
                    client.Room!.Destroy(destroyer, destroy.ViewId);
                }

                return null;
            case SetMasterClientRequest setMaster:
                if (InRoom(client, RoomOperation.SetMasterClient, setMaster.Actor) is { } master)
                {
                    client.Room!.SetMaster(master, setMaster.Actor);
                }

                return null;
            case VideoTicketRequest:
                GrantVideoTicket(client);
                return null;
            case SetRoomFlagsRequest flags:
                if (InRoom(client, RoomOperation.SetRoomFlags, 0) is { } setter)
                {
                    client.Room!.SetFlags(setter, flags);
                }

                return null;
            default:
                return DisconnectCause.ProtocolViolation;
        }
    }

    /// <summary>Signs the tickets to the rooms' video channels; none (the default) carries no video.</summary>
    public IVideoTicketIssuer? VideoTickets { get; set; }

    /// <summary>Whether actor <paramref name="actor"/> is in room <paramref name="room"/> of <paramref name="gameVersion"/>'s lobby, connected.</summary>
    public bool HoldsActor(string gameVersion, string room, int actor) =>
        _lobbies.TryGetValue(gameVersion, out var lobby) && lobby.Find(room) is { } found && found.HoldsActiveActor(actor);

    private void GrantVideoTicket(ClientConnection client)
    {
        if (InRoom(client, RoomOperation.VideoTicket, 0) is not { } actor)
        {
            return;
        }

        if (VideoTickets is not { } issuer)
        {
            Fail(client, RoomOperation.VideoTicket, RoomError.VideoUnavailable, 0);
            return;
        }

        var room = client.Room!;
        Sink.Send(client.Id, new ServerFrame(new VideoTicketGranted(room.Name, actor.Number,
            issuer.Issue(room.Lobby.GameVersion, room.Name, actor.Number))));
    }

    private DisconnectCause? Accept(ClientConnection client, ConnectRequest hello)
    {
        var version = hello.GameVersion;
        RoomError error = RoomError.None;
        if (string.IsNullOrWhiteSpace(version) || version.Length > Limits.MaxVersionLength)
        {
            error = RoomError.InvalidVersion;
        }
        else if (Nicknames.Normalize(hello.Nickname, Limits.MaxNicknameLength) is not { } nickname)
        {
            error = RoomError.InvalidArguments;
        }
        else if (Limits.UniqueNicknames && nickname.Length > 0 && !_nicknames.TryAdd(nickname, client.Id))
        {
            error = RoomError.NicknameTaken;
        }
        else
        {
            client.Nickname = nickname;
        }

        if (error != RoomError.None)
        {
            Sink.Send(client.Id, new ServerFrame(new ConnectRejected(error)));
            return DisconnectCause.Rejected;
        }

        var lobby = LobbyOf(version);
        if (lobby is null)
        {
            ReleaseNickname(client);
            Sink.Send(client.Id, new ServerFrame(new ConnectRejected(RoomError.InvalidVersion)));
            return DisconnectCause.Rejected;
        }

        client.Lobby = lobby;
        client.KeepsRoomList = hello.KeepsRoomList;
        Sink.Send(client.Id, new ServerFrame(new ConnectAccepted(version, Instance)));
        client.Lobby.Enter(client);
        return null;
    }

    private void CreateRoom(ClientConnection client, CreateRoomRequest request)
    {
        var error = client.Room is not null ? RoomError.AlreadyInRoom
            : !RoomNames.IsValid(request.Name, Limits.MaxRoomNameLength) ? RoomError.InvalidName
            : !ValidOptions(request.Options) ? RoomError.InvalidOptions
            : RoomError.None;
        if (error == RoomError.None)
        {
            // One client's quotas (creates per minute, rooms alive, hidden or empty ones too) come before the
            // global cap, so no client can use that up for everyone.
            if (!client.Creates.TryTake(Time, Time.GetTimestamp()) || !TryCountRoom(client.Client))
            {
                error = RoomError.TooLarge;
            }
            else if (Interlocked.Increment(ref _roomCount) > Limits.MaxRooms)
            {
                Interlocked.Decrement(ref _roomCount);
                UncountRoom(client.Client);
                error = RoomError.TooLarge;
            }
            else if (Room.Create(this, client.Lobby!, client, request) is null)
            {
                Interlocked.Decrement(ref _roomCount);
                UncountRoom(client.Client);
                error = RoomError.NameTaken;
            }
        }

        if (error != RoomError.None)
        {
            Sink.Send(client.Id, new ServerFrame(new CreateRoomFailed(request.Name ?? "", error)));
        }
    }

    private bool ValidOptions(RoomOptions? options) =>
        options is not null
        && options.MaxPlayers >= 0 && options.MaxPlayers <= Limits.MaxPlayersPerRoom
        && options.PlayerTtl >= 0 && options.PlayerTtl <= Limits.MaxTtlMilliseconds
        && options.EmptyRoomTtl >= 0 && options.EmptyRoomTtl <= Limits.MaxTtlMilliseconds;

    private void JoinRoom(ClientConnection client, JoinRoomRequest request)
    {
        RoomError error;
        if (client.Room is not null)
        {
            error = RoomError.AlreadyInRoom;
        }
        else if (!RoomNames.IsValid(request.Name, Limits.MaxRoomNameLength))
        {
            error = RoomError.InvalidName;
        }
        else
        {
            error = client.Lobby!.Find(request.Name) is { } room ? room.Join(client, request.AutoCleanUp) : RoomError.NotFound;
        }

        if (error != RoomError.None)
        {
            Sink.Send(client.Id, new ServerFrame(new JoinRoomFailed(request.Name ?? "", error)));
        }
    }

    private void RejoinRoom(ClientConnection client, RejoinRoomRequest request)
    {
        var error = client.Room is not null ? RoomError.AlreadyInRoom
            : !RoomNames.IsValid(request.Name, Limits.MaxRoomNameLength) ? RoomError.InvalidName
            : client.Lobby!.Find(request.Name) is { } room ? room.Rejoin(client, request.Ticket)
            : IsAnotherRun(request.Ticket) ? RoomError.RoomLost
            : RoomError.NotFound;
        if (error != RoomError.None)
        {
            Logger.LogInformation("Rejoin of {Room} by {Connection} refused: {Error}", request.Name, client.Id, error);
            Sink.Send(client.Id, new ServerFrame(new JoinRoomFailed(request.Name ?? "", error)));
        }
    }

    // A room this run never held was another run's; only one run serves the clients of this core, so that one is gone.
    private bool IsAnotherRun(string? ticket) => RunOfTicket(ticket) is { } run && run != Instance;

    /// <summary>The run of the service that gave a rejoin ticket (see <see cref="Instance"/>), read without checking it; null for no ticket.</summary>
    public string? RunOfTicket(string? ticket) => RejoinTickets.RunOf(ticket, Limits.MaxStringBytes);

    private RoomError FateOf(ClientConnection client, RoomFateRequest request)
    {
        if (!RoomNames.IsValid(request.Name, Limits.MaxRoomNameLength))
        {
            return RoomError.InvalidName;
        }

        if (client.Lobby!.Find(request.Name) is { } room
            && Tickets.TryRead(request.Ticket, room.Name, room.Serial, Limits.MaxStringBytes, out _, out _))
        {
            return RoomError.None;
        }

        return IsAnotherRun(request.Ticket) ? RoomError.RoomLost
            : RunOfTicket(request.Ticket) is null ? RoomError.RejoinRefused
            : RoomError.NotFound;
    }

    private void LeaveRoom(ClientConnection client)
    {
        if (client.Room is not { } room || client.Actor is not { } actor)
        {
            Fail(client, RoomOperation.LeaveRoom, RoomError.NotInRoom, 0);
            return;
        }

        room.Leave(actor, LeaveReason.Left);
        Sink.Send(client.Id, new ServerFrame(new LeftRoom(room.Name)));
        client.Lobby!.Enter(client);
    }

    private DisconnectCause? Rpc(ClientConnection client, RpcRequest request)
    {
        if (request.Args is null)
        {
            return DisconnectCause.MalformedFrame;
        }

        if (ArgsTooLarge(request.Args))
        {
            return DisconnectCause.FrameTooLarge;
        }

        if (InRoom(client, RoomOperation.Rpc, request.ViewId) is not { } sender)
        {
            return null;
        }

        if (!ValidIdentifier(request.Method) || !Enum.IsDefined(request.Target))
        {
            Fail(client, RoomOperation.Rpc, RoomError.InvalidArguments, request.ViewId);
            return null;
        }

        client.Room!.Rpc(sender, request);
        return null;
    }

    private DisconnectCause? Instantiate(ClientConnection client, InstantiateRequest request)
    {
        if (request.Data is null)
        {
            return DisconnectCause.MalformedFrame;
        }

        if (ArgsTooLarge(request.Data))
        {
            return DisconnectCause.FrameTooLarge;
        }

        if (InRoom(client, RoomOperation.Instantiate, request.ViewId) is not { } sender)
        {
            return null;
        }

        if (!ValidIdentifier(request.Template))
        {
            Fail(client, RoomOperation.Instantiate, RoomError.InvalidArguments, request.ViewId);
            return null;
        }

        client.Room!.Instantiate(sender, request);
        return null;
    }

    private bool ValidIdentifier(string? name) => !string.IsNullOrEmpty(name) && name.Length <= Limits.MaxIdentifierLength;

    private bool ArgsTooLarge(IReadOnlyList<RpcArg> args)
    {
        if (args.Count > Limits.MaxArgs)
        {
            return true;
        }

        foreach (var arg in args)
        {
            // Most strings are short: count UTF-8 bytes only when the length alone cannot decide.
            if (arg.IsString && arg.String.Length * 3 > Limits.MaxStringBytes
                && (arg.String.Length > Limits.MaxStringBytes || Encoding.UTF8.GetByteCount(arg.String) > Limits.MaxStringBytes))
            {
                return true;
            }
        }

        return false;
    }

    private RoomActor? InRoom(ClientConnection client, RoomOperation operation, int subject)
    {
        if (client.Actor is { } actor)
        {
            return actor;
        }

        Fail(client, operation, RoomError.NotInRoom, subject);
        return null;
    }

    private void Fail(ClientConnection client, RoomOperation operation, RoomError reason, int subject) =>
        Sink.Send(client.Id, new ServerFrame(new OperationFailed(operation, reason, subject)));
}

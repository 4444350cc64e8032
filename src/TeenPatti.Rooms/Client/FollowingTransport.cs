using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Client;

/// <summary>
/// A link to a room service of several nodes: when a join, a rejoin or a question about a lost room is answered with
/// <see cref="RoomElsewhere"/>, it leaves that node, connects to the one that holds the room with the same connect
/// request, and asks again there. The
/// <see cref="RoomClient"/> above sees only the answer, as from one service.
/// </summary>
public sealed class FollowingTransport : IRoomTransport
{
    // A room that moved again while the client followed it: a few hops, then the join fails rather than loop.
    private const int MaxFollows = 3;

    private readonly Func<Uri, IRoomTransport> _open;
    private readonly object _gate = new();
    private IRoomTransport? _link;
    private ConnectRequest? _hello;
    private bool _autoCleanUp = true;
    private RejoinRoomRequest? _rejoin;
    private RoomFateRequest? _fate;
    private string? _following;
    private int _follows;
    private bool _closed;

    /// <summary>A link that starts at <paramref name="address"/>; <paramref name="open"/> makes the link to any node's address.</summary>
    public FollowingTransport(Uri address, Func<Uri, IRoomTransport> open)
    {
        Address = address;
        _open = open;
    }

    /// <inheritdoc />
    public event Action? Opened;

    /// <inheritdoc />
    public event Action<ServerMessage>? Received;

    /// <inheritdoc />
    public event Action<DisconnectCause>? Closed;

    /// <summary>The node this link is on now.</summary>
    public Uri Address { get; private set; }

    /// <inheritdoc />
    public void Open()
    {
        IRoomTransport link;
        lock (_gate)
        {
            link = Attach(_open(Address));
        }

        link.Open();
    }

    /// <inheritdoc />
    public void Send(ClientMessage message)
    {
        IRoomTransport? link;
        lock (_gate)
        {
            switch (message)
            {
                case ConnectRequest hello:
                    _hello = hello;
                    break;
                case JoinRoomRequest join:
                    _autoCleanUp = join.AutoCleanUp;
                    _rejoin = null;
                    _fate = null;
                    _follows = 0;
                    break;
                case RejoinRoomRequest rejoin:
                    _rejoin = rejoin;
                    _fate = null;
                    _follows = 0;
                    break;
                case RoomFateRequest fate:
                    _fate = fate;
                    _follows = 0;
                    break;
            }

            link = _following is null ? _link : null;
        }

        link?.Send(message);
    }

    /// <inheritdoc />
    public void Close()
    {
        IRoomTransport? link;
        lock (_gate)
        {
            _closed = true;
            link = _link;
        }

        link?.Close();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        IRoomTransport? link;
        lock (_gate)
        {
            _closed = true;
            link = _link;
            _link = null;
        }

        link?.Dispose();
    }

    private IRoomTransport Attach(IRoomTransport link)
    {
        _link = link;
        link.Opened += () => LinkOpened(link);
        link.Received += message => LinkReceived(link, message);
        link.Closed += cause =>
        {
            if (IsCurrent(link))
            {
                Closed?.Invoke(cause);
            }
        };
        return link;
    }

    private bool IsCurrent(IRoomTransport link)
    {
        lock (_gate)
        {
            return ReferenceEquals(link, _link);
        }
    }

    private void LinkOpened(IRoomTransport link)
    {
        string? room;
        ConnectRequest? hello;
        bool autoCleanUp;
        RejoinRoomRequest? rejoin;
        RoomFateRequest? fate;
        lock (_gate)
        {
            if (!ReferenceEquals(link, _link))
            {
                return;
            }

            room = _following;
            hello = _hello;
            autoCleanUp = _autoCleanUp;
            rejoin = _rejoin;
            fate = _fate;
        }

        if (room is null)
        {
            Opened?.Invoke();
            return;
        }

        // The new node hears the same connect request, then the join, the rejoin or the question, in that order. A
        // question only asks: it never becomes a join.
        link.Send(hello!);
        link.Send(fate is { } asked && asked.Name == room ? asked
            : rejoin is { } back && back.Name == room ? back
            : new JoinRoomRequest(room, autoCleanUp));
    }

    private void LinkReceived(IRoomTransport link, ServerMessage message)
    {
        IRoomTransport? next = null;
        IRoomTransport? previous = null;
        ServerMessage? pass = message;
        lock (_gate)
        {
            if (!ReferenceEquals(link, _link))
            {
                return;
            }

            if (message is RoomElsewhere elsewhere)
            {
                if (!_closed && _hello is not null && _follows < MaxFollows && NodeAddress(elsewhere.Address) is { } address)
                {
                    _follows++;
                    _following = elsewhere.Name;
                    previous = _link;
                    Address = address;
                    next = Attach(_open(address));
                    pass = null;
                }
                else
                {
                    _following = null;
                    pass = new JoinRoomFailed(elsewhere.Name, RoomError.NotFound);
                }
            }
            else if (_following is not null)
            {
                switch (message)
                {
                    // The new node's welcome: the client is connected already, and is joining, not in the lobby.
                    case ConnectAccepted or LobbyJoined:
                        pass = null;
                        break;
                    case RoomJoined or JoinRoomFailed or RoomFate:
                        _following = null;
                        break;
                    // The room's node still holds the name of the link a rejoin replaces: asked again later.
                    case ConnectRejected { Reason: RoomError.NicknameTaken } when _rejoin is not null:
                        pass = new JoinRoomFailed(_following, RoomError.StillConnected);
                        _following = null;
                        break;
                    case ConnectRejected:
                        pass = new JoinRoomFailed(_following, RoomError.ConnectFailed);
                        _following = null;
                        break;
                }
            }
        }

        if (previous is not null)
        {
            // Its close is not this link's: it is no longer the current one.
            previous.Close();
            previous.Dispose();
        }

        next?.Open();
        if (pass is not null)
        {
            Received?.Invoke(pass);
        }
    }

    /// <summary>Only a web address is followed: a node names another node, never a file or a scheme of its own.</summary>
    private static Uri? NodeAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : null;
}

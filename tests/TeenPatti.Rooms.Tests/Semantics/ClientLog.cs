/*
 * Records what a RoomClient reports as text lines that tests compare literally. The constructor
 * subscribes to the client's events, and each handler appends a line through Add. Remote calls
 * arrive through OnRpc, because the log makes itself the receiver of the scene view and of each
 * object announced to it. Calls filters the same list, so Lines keeps calls and other events in
 * one order and Clear empties both.
 */
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Tests.Semantics;

/// <summary>Everything one client reported, as readable lines, and a receiver on every view it knows.</summary>
public sealed class ClientLog : IRpcReceiver
{
    private readonly List<string> lines = [];

    /// <summary>
    /// Create the log before the client connects, or its first events are missed.
    /// </summary>
    public ClientLog(RoomClient client)
    {
        Client = client;
        client.Connected += () => Add("connected");
        client.JoinedLobby += () => Add("joined lobby");
        client.RoomCreated += name => Add($"created {name}");
        client.RoomJoined += () => Add($"joined {client.Room!.Name} as {client.LocalActorNumber}");
        client.JoinRoomFailed += (name, reason) => Add($"join failed {name} {reason}");
        client.CreateRoomFailed += (name, reason) => Add($"create failed {name} {reason}");
        client.LeftRoom += () => Add("left room");
        client.Disconnected += cause => Add($"disconnected {cause}");
        client.MasterClientSwitched += p => Add($"master {p.ActorNumber}");
        client.PlayerEntered += p => Add($"entered {p.ActorNumber} {p.Nickname}");
        client.PlayerLeft += p => Add($"left {p.ActorNumber}");
        client.PlayerAway += p => Add($"away {p.ActorNumber}");
        client.PlayerReturned += p => Add($"returned {p.ActorNumber}");
        client.ConnectionInterrupted += cause => Add($"interrupted {cause}");
        client.Rejoined += () => Add($"rejoined {client.Room!.Name} as {client.LocalActorNumber}");
        client.ObjectInstantiated += o =>
        {
            // Set inside the callback, so that calls following the object's creation find a
            // receiver.
            o.Receiver = this;
            Add($"instantiated {o.ViewId} {o.Template} owner {o.OwnerActor}{Args(o.Data)}");
        };
        client.ObjectDestroyed += o => Add($"destroyed {o.ViewId}");
        client.RoomFlagsChanged += () => Add($"flags open={client.Room!.IsOpen} visible={client.Room.IsVisible}");
        client.OperationFailed += (op, reason, subject) => Add($"failed {op} {reason} {subject}");
        client.RegisterSceneView(SceneView, this);
    }

    /// <summary>The scene view every room has in these tests.</summary>
    public const int SceneView = 1;

    public RoomClient Client { get; }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Only the remote calls, as "Method(args) from sender on view".</summary>
    public IEnumerable<string> Calls => lines.Where(l => l.StartsWith("call ", StringComparison.Ordinal)).Select(l => l[5..]);

    /// <summary>
    /// Matches a whole line, not a part of one.
    /// </summary>
    public bool Has(string line) => lines.Contains(line);

    public void Clear() => lines.Clear();

    /// <summary>
    /// Actor 2 calling SetTotal with 0 on view 1 gives "call SetTotal(0) from 2 on 1"; Calls then
    /// cuts off the first five characters.
    /// </summary>
    public void OnRpc(RpcCall call) => Add($"call {call.Method}{Args(call.Args)} from {call.Sender} on {call.ViewId}");

    private void Add(string line) => lines.Add(line);

    /// <summary>
    /// Without arguments there are no parentheses, as in "FromMaster from 1 on 1".
    /// </summary>
    private static string Args(IReadOnlyList<RpcArg> args) => args.Count == 0 ? "" : "(" + string.Join(",", args) + ")";
}

using TeenPatti.Game.Net;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Tests.Client.Table;

/// <summary>A room link that only records what the views send: the views' tests need no room.</summary>
internal sealed class RecordingRoomLink : IRoomLink
{
    public sealed record Call(int ViewId, string Method, RpcTarget Target, object[] Args);

    public List<Call> Calls { get; } = new();

    public int LocalActor { get; set; } = 1;
    public int MasterActor { get; set; } = 1;
    public bool IsMasterClient => MasterActor == LocalActor;
    public bool InRoom => true;
    public string RoomName => "test";
    public int MaxPlayers => 5;
    public IReadOnlyList<int> Actors => [LocalActor];

    public int OwnerOf(int viewId) => LocalActor;

    public void Rpc(int viewId, string method, RpcTarget target, params RpcArg[] args) =>
        Calls.Add(new Call(viewId, method, target, args.Select(a => a.IsString ? (object)a.String : a.Int).ToArray()));

    public int Instantiate(string template) => 0;
    public void Destroy(int viewId) { }
    public void SetMasterClient(int actor) => MasterActor = actor;
    public void SetRoomOpen(bool open, bool visible, int seatsTaken) { }
    public void LeaveRoom() { }

    /// <summary>The names of the calls sent so far, in order.</summary>
    public IEnumerable<string> Names => Calls.Select(c => c.Method);
}

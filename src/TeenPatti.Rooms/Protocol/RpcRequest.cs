using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A remote call on a view. For <see cref="RpcTarget.All"/> the sender has already run it: the server relays it to the others.</summary>
/// <param name="ViewId">The view the call is on: a scene view or a networked object.</param>
/// <param name="Method">Name of the called method.</param>
/// <param name="Target">Who runs the call.</param>
/// <param name="Args">The call's arguments.</param>
/// <param name="MasterTerm">For a call only the master may make, the master term it was sent in (see
/// <see cref="MasterClientSwitched.Term"/>); the service drops it, with <see cref="RoomError.StaleMaster"/>, when the
/// sender is no longer master or the term has moved on. 0 for any other call.</param>
[MessagePackObject]
public sealed record RpcRequest(
    [property: Key(0)] int ViewId,
    [property: Key(1)] string Method,
    [property: Key(2)] RpcTarget Target,
    [property: Key(3)] IReadOnlyList<RpcArg> Args,
    [property: Key(4)] int MasterTerm = 0) : ClientMessage;

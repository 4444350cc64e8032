using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>A relayed remote call. <see cref="Sender"/> is stamped by the service, never taken from the client.</summary>
/// <param name="Sender">Actor number of the true sender.</param>
/// <param name="ViewId">The view the call is on.</param>
/// <param name="Method">Name of the called method.</param>
/// <param name="Target">Who the sender meant it for.</param>
/// <param name="Args">The call's arguments.</param>
[MessagePackObject]
public sealed record RpcEvent(
    [property: Key(0)] int Sender,
    [property: Key(1)] int ViewId,
    [property: Key(2)] string Method,
    [property: Key(3)] RpcTarget Target,
    [property: Key(4)] IReadOnlyList<RpcArg> Args) : ServerMessage;

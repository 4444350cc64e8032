using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Client;

/// <summary>A remote call as its receiver sees it. <see cref="Sender"/> is the true sender's actor number, stamped by the service.</summary>
/// <param name="Sender">The true sender's actor number.</param>
/// <param name="ViewId">The view the call is on.</param>
/// <param name="Method">Name of the called method.</param>
/// <param name="Target">Who the sender meant it for.</param>
/// <param name="Args">The call's arguments; a receiver checks their count and kinds before use.</param>
public sealed record RpcCall(int Sender, int ViewId, string Method, RpcTarget Target, IReadOnlyList<RpcArg> Args);

using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Client;

/// <summary>A remote call as its receiver sees it. <see cref="Sender"/> is the true sender's actor number, stamped by the service.</summary>
public sealed record RpcCall(int Sender, int ViewId, string Method, RpcTarget Target, IReadOnlyList<RpcArg> Args);

using TeenPatti.Rooms.Protocol;
namespace TeenPatti.Game.Net;

/// <summary>One entry of the wire protocol: the call's name, where it goes and who may send it.</summary>
public sealed record RemoteCall(string Name, CallReceiver Receiver, RpcTarget Target, CallSenders Senders, int ArgCount)
{
    public override string ToString() => Name;
}

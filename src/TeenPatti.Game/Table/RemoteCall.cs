using TeenPatti.Game.Net;
using TeenPatti.Rooms.Protocol;
namespace TeenPatti.Game.Table;

/// <summary>
/// One entry of the wire protocol: the call's name, where it goes, who may send it, its argument types and the
/// receiver it runs. A receiver gets arguments already checked against <see cref="Args"/> and returns false when a
/// value is out of range.
/// </summary>
public sealed record RemoteCall(string Name, CallReceiver Receiver, RpcTarget Target, CallSenders Senders, IReadOnlyList<ArgKind> Args)
{
    public int ArgCount => Args.Count;

    /// <summary>The receiver on a networked player (for <see cref="CallReceiver.NetworkedPlayer"/> calls).</summary>
    public Func<PlayerManagerPun, IReadOnlyList<RpcArg>, bool>? OnPlayer { get; init; }

    /// <summary>The receiver on the table controller, with the sender's actor (for <see cref="CallReceiver.TableController"/> calls).</summary>
    public Func<TableEngine, int, IReadOnlyList<RpcArg>, bool>? OnTable { get; init; }

    /// <summary>Whether the arguments have the count and the types this call takes.</summary>
    public bool ArgsMatch(IReadOnlyList<RpcArg> args)
    {
        if (args.Count != Args.Count) return false;
        if (args is RpcArg[] array)
        {
            for (int i = 0; i < array.Length; i++)
                if (array[i].IsString != (Args[i] == ArgKind.String)) return false;
            return true;
        }
        for (int i = 0; i < args.Count; i++)
            if (args[i].IsString != (Args[i] == ArgKind.String)) return false;
        return true;
    }

    public override string ToString() => Name;
}

using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Net;

/// <summary>Typed reads of a remote call's arguments; a wrong count or type makes the call malformed.</summary>
internal static class CallArgs
{
    public static bool TryInt(IReadOnlyList<RpcArg> args, int index, out int value)
    {
        if (index < args.Count && !args[index].IsString)
        {
            value = args[index].Int;
            return true;
        }
        value = 0;
        return false;
    }

    public static bool TryString(IReadOnlyList<RpcArg> args, int index, out string value)
    {
        if (index < args.Count && args[index].IsString)
        {
            value = args[index].String;
            return true;
        }
        value = "";
        return false;
    }
}

namespace TeenPatti.Net;

/// <summary>Typed reads of a remote call's arguments; a wrong count or type makes the call malformed.</summary>
internal static class CallArgs
{
    public static bool TryInt(object[] args, int index, out int value)
    {
        if (index < args.Length && args[index] is int i)
        {
            value = i;
            return true;
        }
        value = 0;
        return false;
    }

    public static bool TryString(object[] args, int index, out string value)
    {
        if (index < args.Length && args[index] is string s)
        {
            value = s;
            return true;
        }
        value = "";
        return false;
    }
}

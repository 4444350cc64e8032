namespace TeenPatti.Rooms.Protocol;

/// <summary>The room-name format: ASCII letters, digits, '-' and '_', at least one character.</summary>
public static class RoomNames
{
    /// <summary>Longest name <see cref="IsValid"/> accepts unless told otherwise; the service may set its own limit.</summary>
    public const int DefaultMaxLength = 64;

    /// <summary>True when <paramref name="name"/> is non-empty, at most <paramref name="maxLength"/> characters, and only ASCII letters, digits, '-' and '_'.</summary>
    public static bool IsValid(string? name, int maxLength = DefaultMaxLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}

namespace TeenPatti.Rooms.Protocol;

/// <summary>The room-name format: ASCII letters, digits, '-' and '_', at least one character.</summary>
public static class RoomNames
{
    public const int DefaultMaxLength = 64;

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

using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Client.Lobby;

/// <summary>The invitation link: the link service's address, "/invite?data=" and the room name, unencoded.</summary>
public static class InviteLink
{
    public const string PathAndQuery = "/invite?data=";

    /// <summary>Longest room name a link may carry.</summary>
    public const int MaxRoomNameLength = 64;

    /// <summary>The prefix links begin with for a link service at <paramref name="serviceAddress"/>.</summary>
    public static string Prefix(string serviceAddress) => serviceAddress.TrimEnd('/') + PathAndQuery;

    public static string Compose(string prefix, string roomName) => prefix + roomName;

    /// <summary>The game's own link scheme, as the desktop hands links over.</summary>
    public const string Scheme = "teenpatti://";

    /// <summary>
    /// The first link of <paramref name="scheme"/> inside a pasted text (the share copies a sentence with the link at
    /// its end): from the scheme up to the first space or quote, without a closing full stop; null when there is none.
    /// </summary>
    public static string? FindIn(string? text, string scheme = Scheme)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        int start = text.IndexOf(scheme, StringComparison.OrdinalIgnoreCase);
        if (start < 0)
            return null;
        int end = start;
        while (end < text.Length && !char.IsWhiteSpace(text[end]) && text[end] is not ('"' or '\'' or '<' or '>'))
            end++;
        return text[start..end].TrimEnd('.', ',', ';', ':', '!', '?', ')');
    }

    /// <summary>
    /// Reads an invitation. The room name must be letters, digits, '-' and '_' only, at most 64 characters, with a
    /// known variant before its first "_"; anything else is not an invitation.
    /// </summary>
    public static bool TryParse(string? link, string prefix, out string roomName, out eTable table)
    {
        roomName = "";
        table = eTable.None;
        if (link is null || prefix.Length == 0 || !link.StartsWith(prefix, StringComparison.Ordinal))
            return false;
        string name = link[prefix.Length..];
        if (!RoomNames.IsValid(name, MaxRoomNameLength) || !RoomNaming.TryGetVariant(name, out table))
            return false;
        roomName = name;
        return true;
    }
}

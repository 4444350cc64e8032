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

using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Client.Lobby;

/// <summary>Picks the listed room a table button joins.</summary>
public static class RoomChooser
{
    /// <summary>The first room in list order whose name begins with the variant's name (case-sensitive) and that
    /// has a free seat; null when none does and a new room is to be made.</summary>
    public static RoomInfo? Choose(IReadOnlyList<RoomInfo> rooms, eTable table)
    {
        string prefix = table.ToString();
        foreach (var room in rooms)
        {
            if (room.Name.StartsWith(prefix, StringComparison.Ordinal) && room.PlayerCount < room.MaxPlayers)
                return room;
        }
        return null;
    }
}

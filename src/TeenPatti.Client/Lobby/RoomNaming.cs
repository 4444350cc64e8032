using System.Globalization;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Client.Lobby;

/// <summary>Room names and options. A room's name is its variant's name, "_" and a GUID, so the part before the
/// first "_" always tells the variant: matchmaking and invitation links rely on it.</summary>
public static class RoomNaming
{
    /// <summary>A player whose link is lost keeps his seat this long (milliseconds) and may come back to it.</summary>
    public const int DefaultPlayerTtl = 30_000;

    /// <summary>The room service's times to live are milliseconds; the lobby passes its values as they are.</summary>
    public static RoomOptions PublicRoomOptions { get; } = new(MaxPlayers: 5, IsVisible: true, IsOpen: true, PlayerTtl: DefaultPlayerTtl, EmptyRoomTtl: 0);

    public static RoomOptions PrivateRoomOptions { get; } = new(MaxPlayers: 5, IsVisible: false, IsOpen: true, PlayerTtl: DefaultPlayerTtl, EmptyRoomTtl: 1);

    /// <summary>The variants a room can be named after, in declared order (all but None).</summary>
    public static IReadOnlyList<eTable> Variants { get; } = Array.AsReadOnly(Enum.GetValues<eTable>().Where(t => t != eTable.None).ToArray());

    /// <summary>"Joker_0f8fad5b-d9cb-469f-a165-70867728950e".</summary>
    public static string NewRoomName(eTable table, Guid id) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", table, id.ToString("D"));

    /// <summary>The variant named before the first "_" of a room name; false when there is none or it is not a known variant.</summary>
    public static bool TryGetVariant(string roomName, out eTable table)
    {
        table = eTable.None;
        int cut = roomName.IndexOf('_');
        if (cut <= 0)
            return false;
        var head = roomName.AsSpan(0, cut);
        foreach (var variant in Variants)
        {
            if (head.SequenceEqual(variant.ToString()))
            {
                table = variant;
                return true;
            }
        }
        return false;
    }
}

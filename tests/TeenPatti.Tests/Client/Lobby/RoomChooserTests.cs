/*
 * Checks RoomChooser.Choose against small room lists, each row naming its rule, the rooms, the
 * wanted table and the expected room.
 */
using TeenPatti.Client.Lobby;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Tests.Client.Lobby;

public class RoomChooserTests
{
    private static RoomInfo Room(string name, int count, int max = 5) => new(name, count, max, true, true);

    /// <summary>
    /// A null room name means that nothing fits and the caller has to make a new room. Counts of 5
    /// and 6 against a capacity of 5 are both skipped.
    /// </summary>
    public static TheoryData<string, RoomInfo[], eTable, string?> Lists => new()
    {
        { "an empty list makes a new room", [], eTable.Standard, null },
        { "a full room is skipped", [Room("Joker_a", 5), Room("Joker_b", 4)], eTable.Joker, "Joker_b" },
        { "another variant's room is not taken", [Room("Standard_a", 1)], eTable.Joker, null },
        { "the first in list order wins over a fuller one", [Room("Muflis_a", 1), Room("Muflis_b", 4)], eTable.Muflis, "Muflis_a" },
        { "names match case-sensitively", [Room("joker_a", 1)], eTable.Joker, null },
        { "a private room never matches a table button", [Room("Private_a", 1)], eTable.Standard, null },
        { "a room over its capacity is skipped", [Room("Royal_a", 6), Room("Royal_b", 0)], eTable.Royal, "Royal_b" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_first_listed_room_of_the_variant_with_a_free_seat_is_joined(string list, RoomInfo[] rooms, eTable table, string? chosen)
    {
        // The row's description is the failure message, so a failing case names the rule it broke.
        Assert.True(chosen == RoomChooser.Choose(rooms, table)?.Name, list);
    }
}

/*
 * Pins how the lobby names rooms and what options it opens them with. A name is the variant, an
 * underscore and a guid in lowercase, and the variant must be readable from that name again.
 */
using TeenPatti.Client.Lobby;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Tests.Client.Lobby;

public class RoomNamingTests
{
    /// <summary>
    /// Guid.Parse keeps only the value, so the capitals here are lost and the lowercase in the
    /// expected names has to come from formatting.
    /// </summary>
    private static readonly Guid Id = Guid.Parse("0F8FAD5B-D9CB-469F-A165-70867728950E");

    [Theory]
    [InlineData(eTable.Joker, "Joker_0f8fad5b-d9cb-469f-a165-70867728950e")]
    [InlineData(eTable.Private, "Private_0f8fad5b-d9cb-469f-a165-70867728950e")]
    [InlineData(eTable.AndarBahar, "AndarBahar_0f8fad5b-d9cb-469f-a165-70867728950e")]
    public void A_room_is_named_after_its_variant_and_a_lowercase_guid(eTable table, string name)
    {
        Assert.Equal(name, RoomNaming.NewRoomName(table, Id));
        Assert.True(RoomNames.IsValid(name));
    }

    [Fact]
    public void Every_variant_reads_back_from_its_room_names_and_none_is_a_prefix_of_another()
    {
        foreach (var table in RoomNaming.Variants)
        {
            Assert.True(RoomNaming.TryGetVariant(RoomNaming.NewRoomName(table, Guid.NewGuid()), out var read));
            Assert.Equal(table, read);
            // Were one variant's text the start of another's, matching a room name by its
            // beginning could pick the wrong variant.
            Assert.DoesNotContain(RoomNaming.Variants, other => other != table && other.ToString().StartsWith(table.ToString(), StringComparison.Ordinal));
        }
        Assert.Equal(9, RoomNaming.Variants.Count);
    }

    [Fact]
    public void Public_and_private_rooms_differ_in_listing_and_times_to_live()
    {
        Assert.Equal(new RoomOptions(5, true, true, 30_000, 0), RoomNaming.PublicRoomOptions);
        Assert.Equal(new RoomOptions(5, false, true, 30_000, 1), RoomNaming.PrivateRoomOptions);
    }
}

/*
 * Pins down which invitation links are read as a room and table variant and which are ignored. An
 * accepted link is the exact prefix followed by a room name made of a known variant, an underscore
 * and more characters. The cases feed one theory; two more tests cover composing a link and the
 * receiver that holds the newest accepted one.
 */
using TeenPatti.Client.Lobby;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Client.Lobby;

public class InviteLinkTests
{
    private const string Prefix = "https://play.example/invite?data=";

    /// <summary>
    /// The length limit applies to the whole room name: Royal_ is 6 characters, so 58 more reach 64
    /// and pass, while 59 make 65 and fail.
    /// </summary>
    public static TheoryData<string, string?, string, eTable> Links => new()
    {
        // case, link -> accepted room name ("" for ignored), variant
        { "a public room", Prefix + "Muflis_0f8fad5b-d9cb-469f-a165-70867728950e", "Muflis_0f8fad5b-d9cb-469f-a165-70867728950e", eTable.Muflis },
        { "a private room", Prefix + "Private_abc", "Private_abc", eTable.Private },
        { "the name may hold more underscores", Prefix + "Joker_a_b", "Joker_a_b", eTable.Joker },
        { "64 characters are accepted", Prefix + "Royal_" + new string('x', 58), "Royal_" + new string('x', 58), eTable.Royal },
        { "65 characters are not", Prefix + "Royal_" + new string('x', 59), "", eTable.None },
        { "no underscore", Prefix + "Standard", "", eTable.None },
        { "unknown variant", Prefix + "Poker_abc", "", eTable.None },
        { "None is not a variant", Prefix + "None_abc", "", eTable.None },
        { "variant names are case-sensitive", Prefix + "joker_abc", "", eTable.None },
        { "an enum number is not a name", Prefix + "3_abc", "", eTable.None },
        { "empty variant", Prefix + "_abc", "", eTable.None },
        { "empty room name", Prefix, "", eTable.None },
        { "encoded characters", Prefix + "Joker_a%20b", "", eTable.None },
        { "a second query key", Prefix + "Joker_a&x=1", "", eTable.None },
        { "a path or traversal", Prefix + "Joker_../../x", "", eTable.None },
        { "non-ASCII letters", Prefix + "Joker_é", "", eTable.None },
        { "another address", "https://evil.example/invite?data=Joker_a", "", eTable.None },
        { "another path", "https://play.example/join?data=Joker_a", "", eTable.None },
        { "the prefix in another case", "HTTPS://play.example/invite?data=Joker_a", "", eTable.None },
        { "not a link at all", "hello", "", eTable.None },
        { "nothing", null, "", eTable.None },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_well_formed_invitations_are_read(string link, string? text, string roomName, eTable table)
    {
        bool accepted = InviteLink.TryParse(text, Prefix, out var readName, out var readTable);

        // Assert.True takes a message, so a failure names the case.
        Assert.True(accepted == (roomName.Length > 0), link);
        // A refused link must give an empty name and eTable.None, never a half-read pair.
        Assert.Equal((roomName, table), (readName, readTable));
    }

    [Fact]
    public void A_composed_link_reads_back_and_the_prefix_ignores_a_trailing_slash()
    {
        // Starts from an address with a trailing slash; the result must not have a double one.
        string prefix = InviteLink.Prefix("https://play.example/");

        Assert.Equal(Prefix, prefix);
        Assert.True(InviteLink.TryParse(InviteLink.Compose(prefix, "NoLimit_x-1"), prefix, out var name, out var table));
        Assert.Equal(("NoLimit_x-1", eTable.NoLimit), (name, table));
    }

    [Fact]
    public void The_receiver_keeps_the_newest_invitation_and_ignores_anything_else()
    {
        var receiver = new InviteLinkReceiver(Prefix);

        receiver.onDeeplink(Prefix + "Joker_a");
        receiver.onDeeplink(Prefix + "Private_b");
        // This and the next are refused, an unknown variant and a foreign address, so Private_b
        // stays.
        receiver.onDeeplink(Prefix + "Bogus_c");
        receiver.onDeeplink("teenpatti://elsewhere");

        Assert.Equal(("Private_b", eTable.Private), (receiver.RoomId, receiver.Table));
        receiver.Consume();
        // After Consume the table is Standard, not the None that a refused link gives.
        Assert.Equal(("", eTable.Standard), (receiver.RoomId, receiver.Table));
    }
}

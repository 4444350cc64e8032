/*
 * Checks that an invitation shared through the clipboard can be read back as its room, and that
 * without a room nothing is copied.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Share;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Client.Lobby;

public sealed class InviteFriendShareTests
{
    private readonly MemoryClipboard _clipboard = new();
    private readonly string _prefix = new LobbySettings().InvitePrefix;

    [Fact]
    public void The_shared_text_carries_a_link_that_the_receiver_reads_back_as_the_room()
    {
        var invite = new InviteFriendShare(new ClipboardShare(_clipboard), _prefix, () => "Private_3f2a-77", NullLogger.Instance);

        Assert.True(invite.InviteFriend());

        string text = _clipboard.GetText()!;
        Assert.StartsWith(InviteFriendShare.TextBeforeLink, text);
        // Cutting off the fixed lead-in must leave exactly the link, since trailing text would end
        // up in the room name. The variant is read from the part before the underscore, so
        // Private_3f2a-77 gives eTable.Private.
        Assert.True(InviteLink.TryParse(text[InviteFriendShare.TextBeforeLink.Length..], _prefix, out var room, out var table));
        Assert.Equal(("Private_3f2a-77", eTable.Private), (room, table));
    }

    [Fact]
    public void Outside_a_room_nothing_is_shared()
    {
        var invite = new InviteFriendShare(new ClipboardShare(_clipboard), _prefix, () => null, NullLogger.Instance);
        Assert.False(invite.InviteFriend());
        Assert.Null(_clipboard.GetText());
    }
}

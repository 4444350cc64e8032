using Microsoft.Extensions.Logging;
using TeenPatti.Client.Share;

namespace TeenPatti.Client.Lobby;

/// <summary>The table's invitation button: shares a link to the current room (on a desktop it is copied).</summary>
public sealed class InviteFriendShare(IShare share, string invitePrefix, Func<string?> roomName, ILogger logger)
{
    public const string Title = "Teen Patti";
    public const string Subject = "From Teen Patti game";
    public const string TextBeforeLink = "Hey, wanna play a teen patty game with me? Go to: ";

    /// <summary>Shares the link to the room; false when not in a room or nothing took the text.</summary>
    public bool InviteFriend()
    {
        if (roomName() is not { Length: > 0 } room)
            return false;
        string link = InviteLink.Compose(invitePrefix, room);
        logger.LogInformation("Share url: {Link}", link);
        return share.Share(Subject, Title, TextBeforeLink + link);
    }
}

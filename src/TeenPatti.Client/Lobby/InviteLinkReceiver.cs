using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Game.Rules;

namespace TeenPatti.Client.Lobby;

/// <summary>Holds the invitation not yet acted on. One per game client, living across screens; a newer link
/// replaces an older one.</summary>
public sealed class InviteLinkReceiver
{
    private readonly string _prefix;
    private readonly ILogger _log;

    /// <param name="prefix">The link service's address and "/invite?data=".</param>
    public InviteLinkReceiver(string prefix, ILogger? logger = null)
    {
        _prefix = prefix ?? throw new ArgumentNullException(nameof(prefix));
        _log = logger ?? NullLogger.Instance;
    }

    /// <summary>The invited room's name; empty when there is no invitation.</summary>
    public string RoomId { get; set; } = "";

    /// <summary>The invited room's variant.</summary>
    public eTable Table { get; set; } = eTable.Standard;

    /// <summary>A link the platform delivered; anything but a valid invitation is ignored.</summary>
    public void onDeeplink(string deeplink)
    {
        _log.LogInformation("onDeeplink {Link}", deeplink);
        if (!InviteLink.TryParse(deeplink, _prefix, out string roomName, out eTable table))
            return;
        RoomId = roomName;
        Table = table;
        _log.LogInformation("Invite player with RoomId = {RoomId}", roomName);
    }

    /// <summary>Forgets the invitation once it is acted on.</summary>
    public void Consume()
    {
        RoomId = "";
        Table = eTable.Standard;
    }
}

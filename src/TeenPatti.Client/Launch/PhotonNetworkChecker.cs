using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Framework.UI;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Client.Launch;

/// <summary>Lives across screens and sends the game back to the lobby whenever the room service connection is lost.</summary>
public sealed class PhotonNetworkChecker : IDisposable
{
    private readonly RoomClient _rooms;
    private readonly ScreenManager _screens;
    private readonly ILogger _log;

    public PhotonNetworkChecker(RoomClient rooms, ScreenManager screens, ILogger? logger = null)
    {
        _rooms = rooms;
        _screens = screens;
        _log = logger ?? NullLogger.Instance;
        _rooms.Disconnected += OnDisconnected;
    }

    public void Dispose() => _rooms.Disconnected -= OnDisconnected;

    private void OnDisconnected(DisconnectCause cause)
    {
        // The game's own disconnects (a new name, the back key) are not losses; whoever made them goes on.
        if (cause == DisconnectCause.ClientRequest)
            return;
        _log.LogWarning("Room service connection lost ({Cause}); back to the lobby", cause);
        _screens.LoadScreen(GameScreenFiles.LobbyScreen);
    }
}

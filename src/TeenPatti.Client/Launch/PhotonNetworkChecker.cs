using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Client.Lobby;
using TeenPatti.Framework.UI;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Client.Launch;

/// <summary>
/// Lives across screens: every loss of the room service starts the wait before the next attempt, and the loss of
/// a connection that had been made sends the game back to the lobby, which retries when the wait is over.
/// </summary>
public sealed class PhotonNetworkChecker : IDisposable
{
    private readonly RoomClient _rooms;
    private readonly ScreenManager _screens;
    private readonly ReconnectBackoff _backoff;
    private readonly ILogger _log;
    private bool _established;

    public PhotonNetworkChecker(RoomClient rooms, ScreenManager screens, ReconnectBackoff backoff, ILogger? logger = null)
    {
        _rooms = rooms;
        _screens = screens;
        _backoff = backoff;
        _log = logger ?? NullLogger.Instance;
        _established = rooms.IsConnected;
        _rooms.Connected += OnConnected;
        _rooms.Disconnected += OnDisconnected;
    }

    public void Dispose()
    {
        _rooms.Connected -= OnConnected;
        _rooms.Disconnected -= OnDisconnected;
    }

    private void OnConnected() => _established = true;

    private void OnDisconnected(DisconnectCause cause)
    {
        bool established = _established;
        _established = false;
        // The game's own disconnects (a new name, the back key) are not losses; whoever made them goes on.
        if (cause == DisconnectCause.ClientRequest)
            return;
        var wait = _backoff.Failed(cause);
        if (!established)
        {
            // A failed attempt: the lobby is already up and waits; reloading it would count and save it again.
            _log.LogInformation("Room service not reached ({Cause}); next attempt in {Seconds:0.00} s", cause, wait.TotalSeconds);
            return;
        }
        _log.LogWarning("Room service connection lost ({Cause}); back to the lobby", cause);
        _screens.LoadScreen(GameScreenFiles.LobbyScreen);
    }
}

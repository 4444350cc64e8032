using Microsoft.Extensions.Logging;
using TeenPatti.Client.Launch;
using TeenPatti.Client.Lobby;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Session;

/// <summary>
/// Builds the right controller on each screen as it loads (launch, lobby) and hands the table screen to whoever
/// runs the table. Carries the disconnection watcher and the invitation links for the whole run.
/// </summary>
public sealed class GameScreens : IDisposable
{
    private readonly LobbyServices _services;
    private readonly PhotonNetworkChecker _checker;
    private IDisposable? _controller;
    private string? _pendingGuest;

    public GameScreens(LobbyServices services)
    {
        _services = services;
        _checker = new PhotonNetworkChecker(services.Rooms, services.Screens, services.Reconnect, services.Context.LoggerFactory.CreateLogger<PhotonNetworkChecker>());
        var guest = services.Settings.GuestName?.Trim();
        _pendingGuest = string.IsNullOrEmpty(guest) ? null : guest;
        services.Screens.ScreenLoaded += OnScreenLoaded;
    }

    /// <summary>The table screen is up; the table's controller takes it from here.</summary>
    public event Action<Screen>? TableScreenLoaded;

    public InitLauchScreen? Launch => _controller as InitLauchScreen;

    public MatchMakingPhoton? Lobby => _controller as MatchMakingPhoton;

    /// <summary>Opens the launch screen.</summary>
    public void Start() => _services.Screens.LoadScreen(GameScreenFiles.LaunchScreen);

    /// <summary>A link opened with the game (the command line) or while it runs (forwarded to it).</summary>
    public void OpenLink(string link) => _services.Invites.onDeeplink(link);

    /// <summary>The window lost (true) or regained (false) the focus.</summary>
    public void OnApplicationPause(bool pause) => Lobby?.OnApplicationPause(pause);

    public void Dispose()
    {
        _services.Screens.ScreenLoaded -= OnScreenLoaded;
        _controller?.Dispose();
        _controller = null;
        _checker.Dispose();
    }

    private void OnScreenLoaded(Screen screen)
    {
        _controller?.Dispose();
        _controller = null;
        switch (screen.Index)
        {
            case GameScreenFiles.LaunchScreen:
                var launch = new InitLauchScreen(_services, screen);
                if (!Keep(launch, screen))
                    break;
                if (_pendingGuest is { } name)
                {
                    _pendingGuest = null;
                    // Next frame, so this load finishes before the lobby's begins.
                    _services.Context.Loop.Post(() =>
                    {
                        if (_controller == launch)
                            launch.SignInAsGuest(name);
                    });
                }
                break;
            case GameScreenFiles.LobbyScreen:
                Keep(new MatchMakingPhoton(_services, screen), screen);
                break;
            case GameScreenFiles.TableScreen:
                TableScreenLoaded?.Invoke(screen);
                break;
        }
    }

    // A controller starts as it is built; one whose start already moved on to another screen is let go.
    private bool Keep(IDisposable controller, Screen screen)
    {
        if (_services.Screens.Current != screen)
        {
            controller.Dispose();
            return false;
        }
        _controller = controller;
        return true;
    }
}

using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Hosting;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Desktop.Input;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Session;

/// <summary>
/// The whole game in the window: one game session (launch, lobby, table), its coins and house ads, and the table
/// controller while a table screen is up. Draws the session's current screen.
/// </summary>
public sealed class SessionWindowScreen : SceneScreen, IDisposable
{
    private readonly DesktopServices _services;
    private readonly GameSession _session;
    private readonly ScriptedPresses _presses;
    private AtlasLibrary? _atlases;
    private SessionTable? _table;

    private SessionWindowScreen(DesktopServices services, GameSession session, SceneRenderer renderer)
        : base(() => session.Screens.Current?.Root, session.Input, renderer, () => services.Context.Clock.Time)
    {
        _services = services;
        _session = session;
        _presses = new ScriptedPresses(services.Options.Press, () => session.Screens.Current);
        session.TableScreenLoaded += OpenTable;
    }

    /// <summary>Puts the session together from the command line and opens the launch screen.</summary>
    public static SessionWindowScreen Start(DesktopServices services, string dataFolder)
    {
        var options = services.Options;
        var session = GameSession.Create(services.Context, new GameSessionOptions
        {
            Server = options.Server,
            DataFolder = dataFolder,
            Link = options.Link?.ToString(),
            // Screenshot runs take no links: what they show depends on their arguments alone.
            LinkPort = options.FixedFrameTime ? null : options.LinkPort,
            Lobby = new LobbySettings { GuestName = options.Guest, Seed = options.Seed },
            Clipboard = new SdlClipboard(),
            Quit = services.Quit,
        });
        var screen = new SessionWindowScreen(services, session, new SceneRenderer(services.Draw, services.Loggers.CreateLogger<SceneRenderer>()));
        session.Start();
        return screen;
    }

    public GameSession Session => _session;

    /// <summary>The table being played, while the table screen is up.</summary>
    public SessionTable? Table => _table is { IsClosed: false } ? _table : null;

    public override bool IsTable => Table is not null;

    public override void BeforeUpdate(InputFrame input)
    {
        _presses.Frame();
        base.BeforeUpdate(input);
    }

    public override void FocusChanged(bool focused) => _session.OnFocusChanged(focused);

    private void OpenTable(Screen screen)
    {
        _table?.Dispose();
        _table = new SessionTable(_session, screen, _atlases ??= _services.Art.ToAtlasLibrary());
    }

    public void Dispose()
    {
        _table?.Dispose();
        _table = null;
        _session.Dispose();
    }
}

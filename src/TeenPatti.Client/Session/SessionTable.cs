using Microsoft.Extensions.Logging;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Table;
using TeenPatti.Client.Video;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Net;
using TeenPatti.Game.Table;

namespace TeenPatti.Client.Session;

/// <summary>
/// The table controller on one loaded table screen of a game session: the table screen's views, the room link,
/// the coin shop and the invitation button. Leaving the room (the home button, a disconnection) closes the table
/// and brings the lobby back.
/// </summary>
public sealed class SessionTable : IDisposable
{
    private readonly GameSession _session;
    private readonly RoomClientLink _link;
    private readonly ILogger _log;
    private readonly TeenPattiVideo _video;
    private bool _closed;

    /// <param name="session">The game session whose table screen just loaded.</param>
    /// <param name="screen">That table screen.</param>
    /// <param name="atlases">The drawn pictures (card faces), when there is a window.</param>
    public SessionTable(GameSession session, Screen screen, AtlasLibrary? atlases = null)
    {
        _session = session;
        var context = session.Services.Context;
        var loggers = context.LoggerFactory;
        _log = loggers.CreateLogger<SessionTable>();
        Screen = new TableScreen(screen.Root, context, session.Input, atlases, session.SeatPictures);
        _link = new RoomClientLink(session.Rooms, TeenPattiPhoton.ControllerViewId);
        var tableServices = new TableServices(_link, context.Scheduler, context.Random, context.Preferences, session.Services.Profile, loggers);
        Controller = new TeenPattiPhoton(tableServices, Screen);
        Controller.LeftTable += OnLeftTable;
        _link.Attach(Controller);
        Controller.Setup();
        session.Coins.AttachTable(Screen);
        var lobby = session.Services;
        var invite = new InviteFriendShare(lobby.Share, lobby.Settings.InvitePrefix, () => session.Rooms.Room?.Name, _log);
        _video = new TeenPattiVideo(context, Screen, session.Rooms, lobby.RunState, session.VideoEngineFactory(), invite,
            session.VideoAppId);
        _video.SetUp();
        session.Screens.ScreenLoaded += OnScreenLoaded;
        _log.LogInformation("Table open in room {Room}", session.Rooms.Room?.Name);
    }

    public TableScreen Screen { get; }

    public TeenPattiPhoton Controller { get; }

    /// <summary>The table is closed: its screen was left or replaced.</summary>
    public bool IsClosed => _closed;

    // Any other screen replaces the table: its views and room link stop with it.
    private void OnScreenLoaded(Screen screen)
    {
        if (screen.Index != GameScreenFiles.TableScreen || screen.Root != Screen.Root)
            Dispose();
    }

    /// <summary>The table's video chat and invitation.</summary>
    public TeenPattiVideo Video => _video;

    private void OnLeftTable()
    {
        if (_closed) return;
        Dispose();
        // The room is left; the lobby loads on the next frame, outside the room client's callback.
        _session.Services.Context.Loop.Post(() =>
        {
            if (_session.Screens.CurrentIndex == GameScreenFiles.TableScreen)
                _session.Screens.LoadScreen(GameScreenFiles.LobbyScreen);
        });
    }

    /// <summary>Stops the table's views and timers; the room is left when still in it.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _session.Screens.ScreenLoaded -= OnScreenLoaded;
        Controller.LeftTable -= OnLeftTable;
        _video.Dispose();
        Screen.Close();
        _link.Dispose();
        if (_session.Rooms.InRoom) _session.Rooms.LeaveRoom();
    }
}

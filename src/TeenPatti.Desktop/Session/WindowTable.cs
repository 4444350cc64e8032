using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Hosting;
using TeenPatti.Lobby;
using TeenPatti.Net;
using TeenPatti.Platform.UI;
using TeenPatti.Table;
using TeenPatti.UI.Table;

namespace TeenPatti.Desktop.Session;

/// <summary>
/// The table controller on one loaded table screen: the table screen's views, the room link and the coin shop.
/// Leaving the room (the home button, a disconnection) closes the table and brings the lobby back.
/// </summary>
public sealed class WindowTable : IDisposable
{
    private readonly GameSession _session;
    private readonly RoomClientLink _link;
    private readonly ILogger _log;
    private readonly Button? _shareButton;
    private readonly InviteFriendShare _invite;
    private bool _closed;

    public WindowTable(DesktopServices services, GameSession session, Screen screen)
    {
        _session = session;
        var context = services.Context;
        _log = services.Loggers.CreateLogger<WindowTable>();
        Screen = new TableScreen(screen.Root, context, session.Input, services.Art.ToAtlasLibrary());
        _link = new RoomClientLink(session.Rooms, TeenPattiPhoton.ControllerViewId);
        var tableServices = new TableServices(_link, context.Scheduler, context.Random, context.Preferences, session.Services.Profile, services.Loggers);
        Controller = new TeenPattiPhoton(tableServices, Screen);
        Controller.LeftTable += OnLeftTable;
        _link.Attach(Controller);
        Controller.Setup();
        session.Coins.AttachTable(Screen);
        var lobby = session.Services;
        _invite = new InviteFriendShare(lobby.Share, lobby.Settings.InvitePrefix, () => session.Rooms.Room?.Name, _log);
        _shareButton = screen.Root.FindByName("ButtonShare")?.GetComponent<Button>();
        _shareButton?.OnClick.AddListener(InviteFriend);
        _log.LogInformation("Table open in room {Room}", session.Rooms.Room?.Name);
    }

    public TableScreen Screen { get; }

    public TeenPattiPhoton Controller { get; }

    private void InviteFriend()
    {
        if (_invite.InviteFriend())
            _log.LogInformation("The invitation link is on the clipboard");
    }

    private void OnLeftTable()
    {
        if (_closed) return;
        Dispose();
        // The room is left; the lobby loads on the next frame, outside the room client's callback.
        _session.Services.Context.Loop.Post(() =>
        {
            if (_session.Screens.CurrentIndex == ScreenManager.TableScreen)
                _session.Screens.LoadScreen(ScreenManager.LobbyScreen);
        });
    }

    /// <summary>Stops the table's views and timers; the room is left when still in it.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Controller.LeftTable -= OnLeftTable;
        _shareButton?.OnClick.RemoveListener(InviteFriend);
        Screen.Close();
        _link.Dispose();
        if (_session.Rooms.InRoom) _session.Rooms.LeaveRoom();
    }
}

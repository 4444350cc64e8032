using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Hosting;
using TeenPatti.Net;
using TeenPatti.Platform.UI;
using TeenPatti.Profile;
using TeenPatti.Rooms.Client;
using TeenPatti.Rooms.InProcess;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rules;
using TeenPatti.Table;
using TeenPatti.Table.Headless;
using TeenPatti.UI.Table;

namespace TeenPatti.Desktop.Table;

/// <summary>
/// A table played in the window against the bots on the embedded room service: the local client creates the
/// room, so it is the master client and runs the table engine and the bots, and its table screen is drawn.
/// </summary>
public sealed class DesktopTable : IDisposable
{
    public const string GameVersion = "v4.2";

    private readonly DesktopServices _services;
    private readonly ILogger _log;
    private readonly InProcessRoomHost _host;
    private readonly RoomClient _room;
    private readonly RoomClientLink _link;
    private readonly PlayerSave _profile;
    private readonly eTable _variant;
    private bool _failed;

    public Element Root { get; }
    public InputRouter Router { get; }
    public TableScreen Screen { get; }

    /// <summary>The table controller, once the room is joined and the table is set up.</summary>
    public TeenPattiPhoton? Controller { get; private set; }

    /// <summary>Raised when the player has left the table (home button or a leave key).</summary>
    public event Action? Left;

    public DesktopTable(DesktopServices services, eTable variant, Element root)
    {
        _services = services;
        _variant = variant;
        var context = services.Context;
        var loggers = services.Loggers;
        _log = loggers.CreateLogger<DesktopTable>();

        _profile = context.Profiles.singleton ?? context.Profiles.Create(context.Preferences, loggers.CreateLogger("PlayerSave"));
        if (!string.IsNullOrWhiteSpace(services.Options.Guest)) _profile.SaveNewName(services.Options.Guest.Trim());
        _profile.currentTable = variant;
        _profile.SaveMoneyBeforeGame();

        Root = root;
        Router = new InputRouter(() => Root, new SdlClipboard());
        Screen = new TableScreen(Root, context, Router, services.Art.ToAtlasLibrary());

        _host = new InProcessRoomHost(context.TimeProvider, logger: loggers.CreateLogger("RoomHost"));
        _room = new RoomClient(() => _host.CreateTransport(), context.TimeProvider, logger: loggers.CreateLogger("RoomClient"));
        _link = new RoomClientLink(_room, TeenPattiPhoton.ControllerViewId);
        _room.Connected += () => _room.CreateRoom(variant + "-table", new RoomOptions(MaxPlayers: 5));
        _room.RoomJoined += OpenTable;
        _room.CreateRoomFailed += (name, error) => Fail($"the room {name} could not be made: {error}");
        _room.Disconnected += cause => { if (Controller is null) Fail("the room service disconnected: " + cause); };
        _room.Connect(GameVersion, _profile.GetCurrentNamey());
    }

    /// <summary>Builds the table screen's tree from its layout file (no graphics needed, so it can run early).</summary>
    public static Element LoadLayout(string file) => new LayoutLoader().LoadFile(file).Root;

    /// <summary>The table layout beside the program, else in the repository's assets; null when neither exists.</summary>
    public static string? FindLayout() => TableScreens.FindLayoutFile();

    /// <summary>Delivers the room service's messages; runs before the game loop's frame.</summary>
    public void Service() => _room.Service();

    private void OpenTable()
    {
        if (Controller is not null) return;
        var context = _services.Context;
        var tableServices = new TableServices(_link, context.Scheduler, context.Random, context.Preferences, _profile, _services.Loggers);
        var table = new TeenPattiPhoton(tableServices, Screen);
        table.LeftTable += () => Left?.Invoke();
        Controller = table;
        _link.Attach(table);
        table.Setup();
        _log.LogInformation("Table {Variant} open in room {Room}", _variant, _room.Room?.Name);
    }

    private void Fail(string reason)
    {
        if (_failed) return;
        _failed = true;
        _log.LogError("The table could not open: {Reason}", reason);
    }

    public void Dispose()
    {
        _link.Dispose();
        _room.Dispose();
    }
}

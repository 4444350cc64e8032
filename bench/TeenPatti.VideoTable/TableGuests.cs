using Microsoft.Extensions.Logging;
using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Client.Video;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;

namespace TeenPatti.VideoTable;

/// <summary>
/// Game clients without windows at one private table through the room server: each answers the lobby's panels
/// (video yes), the first opens the table and the others follow its invitation; each sends his camera while
/// <see cref="CamerasOn"/>, and plays his turns after a second (chaal, or now and then pack), so that hands are
/// dealt, bet and won at the table. Their frames run on the caller's thread.
/// </summary>
public sealed class TableGuests(Uri server, ILoggerFactory loggers) : IDisposable
{
    private readonly List<Guest> _guests = [];
    private const int FramesPerMove = 60;
    private readonly Random _moves = new(5);
    private volatile bool _camerasOn = true;
    private int _frame;

    private sealed record Guest(string Name, GameSession Session, GameContext Context, string Folder)
    {
        public bool AskedForTable { get; set; }
    }

    public bool CamerasOn
    {
        get => _camerasOn;
        set => _camerasOn = value;
    }

    public GameSession Host => _guests[0].Session;

    public IEnumerable<GameSession> Sessions => _guests.Select(g => g.Session);

    public void Add(string name, string? link)
    {
        string folder = Directory.CreateTempSubdirectory("tp-guest-").FullName;
        var context = GameContext.CreateWithFiles(TimeProvider.System, new GameRandom(_guests.Count + 1), folder, loggers);
        var session = GameSession.Create(context, new GameSessionOptions
        {
            Server = server,
            DataFolder = folder,
            Link = link,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = name },
            Video = new VideoSettings { Camera = who => new GuestCamera(who, () => _camerasOn), Decoder = new UndrawnFrames() },
        });
        _guests.Add(new Guest(name, session, context, folder));
        session.Start();
    }

    /// <summary>One frame of every guest: its loop, then the panels it answers.</summary>
    public void Frame()
    {
        _frame++;
        for (int i = 0; i < _guests.Count; i++)
        {
            var guest = _guests[i];
            guest.Context.Loop.RunFrame();
            var game = guest.Session;
            if (Press(game, "PanelUseVideo", "PanelUseVideo/Panel/ButtonYes") || Press(game, "PanelDailyReward/Panel", "PanelDailyReward/Panel/ButtonCollect"))
                continue;
            if (ReferenceEquals(guest, _guests[0]) && !guest.AskedForTable && game.Screens.CurrentIndex == GameScreenFiles.LobbyScreen
                && game.Rooms.InLobby && Press(game, "Tables/ButtonPrivate", "Tables/ButtonPrivate"))
            {
                guest.AskedForTable = true;
            }

            // Each guest looks at his controls once a second; they answer only on his turn.
            if ((_frame + i * 13) % FramesPerMove == 0 && game.Screens.CurrentIndex == GameScreenFiles.TableScreen)
                Press(game, "PlayerLocalPanel", _moves.NextDouble() < 0.2 ? "PlayerLocalPanel/ButtonPack" : "PlayerLocalPanel/ButtonChall");
        }
    }

    public bool AllAtTable => _guests.All(g => g.Session.Screens.CurrentIndex == GameScreenFiles.TableScreen && g.Session.Table is not null);

    private static bool Press(GameSession game, string shown, string button)
    {
        if (game.Screens.Current?.Find(shown) is not { ActiveInHierarchy: true })
            return false;
        return game.Screens.Current.Find(button)?.GetComponent<Button>()?.Press() == true;
    }

    public void Dispose()
    {
        foreach (var guest in _guests)
        {
            guest.Session.Dispose();
            try { Directory.Delete(guest.Folder, recursive: true); } catch (IOException) { }
        }
    }
}

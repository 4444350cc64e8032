using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Client.Table;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Net;
using TeenPatti.Game.Table;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>
/// Two headless games through the room server on loopback: from the launch screen and the lobby to one table,
/// where the first runs the engine and a hand is played out. The network is real; the games' clocks are virtual,
/// moved a frame at a time while the server answers.
/// </summary>
public sealed class TwoGamesAtATableTests : IAsyncLifetime
{
    private readonly PacedClock _clock = new();
    private readonly List<Game> _games = [];

    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var game in _games)
            game.Dispose();
        await _server.DisposeAsync();
    }

    private sealed class Game(GameSession session, GameContext context, string folder) : IDisposable
    {
        public GameSession Session { get; } = session;
        public GameContext Context { get; } = context;
        public TeenPattiPhoton? Table { get; set; }
        public RoomClientLink? Link { get; set; }
        public List<int> Wins { get; } = [];

        public void Dispose()
        {
            Link?.Dispose();
            Session.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private Game Launch(string guest)
    {
        string folder = Directory.CreateTempSubdirectory("profile-").FullName;
        var context = GameContext.CreateWithFiles(_clock.Time, new GameRandom(guest.Length), folder);
        var session = GameSession.Create(context, new GameSessionOptions
        {
            Server = _server.Url,
            DataFolder = folder,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = guest },
            OpenTables = false,
        });
        var game = new Game(session, context, folder);
        // What the window does with the table screen: a table controller on the client's room link.
        session.TableScreenLoaded += screen =>
        {
            var link = new RoomClientLink(session.Rooms, TeenPattiPhoton.ControllerViewId);
            var services = new TableServices(link, context.Scheduler, context.Random, context.Preferences, session.Services.Profile, context.LoggerFactory);
            var table = new TeenPattiPhoton(services, new TableScreen(screen.Root, context));
            table.Engine.HandWon += (_, pot) => game.Wins.Add(pot);
            game.Link = link;
            game.Table = table;
            link.Attach(table);
            table.Setup();
        };
        _games.Add(game);
        session.Start();
        return game;
    }

    /// <summary>Frames of <paramref name="frameSeconds"/> of game time until the condition holds.</summary>
    private Task Until(Func<bool> condition, string what, double frameSeconds = 1.0 / 30) => LoopbackServer.UntilAsync(condition, what, () =>
    {
        // Game time runs at most 25 times faster than real time, so a busy machine's slower answers from the
        // server never look like a silent server to the clients' keep-alive.
        _clock.Step(frameSeconds);
        foreach (var game in _games)
            game.Context.Loop.RunFrame();
    }, limit: TimeSpan.FromSeconds(60));

    private static void Click(Game game, string path) =>
        Assert.True(game.Session.Screens.Current!.Find(path)!.GetComponent<Button>()!.Press(), path);

    private static bool Shows(Game game, string path) => game.Session.Screens.Current?.Find(path)?.ActiveInHierarchy == true;

    private async Task ReadyInTheLobby(Game game, string name)
    {
        await Until(() => Shows(game, "PanelUseVideo"), name + "'s video question");
        Click(game, "PanelUseVideo/Panel/ButtonNo");
        Click(game, "PanelDailyReward/Panel/ButtonCollect");
    }

    [Fact]
    public async Task Two_games_meet_at_one_table_and_play_a_hand()
    {
        var asha = Launch("Asha");
        var ravi = Launch("Ravi");
        await ReadyInTheLobby(asha, "Asha");
        await ReadyInTheLobby(ravi, "Ravi");

        Click(asha, "Tables/ButtonStart");
        await Until(() => asha.Table is not null, "Asha's table");
        await Until(() => ravi.Session.Rooms.RoomList.Count == 1, "Asha's room in Ravi's list");
        Click(ravi, "Tables/ButtonStart");
        await Until(() => ravi.Table is not null, "Ravi's table");

        Assert.Equal(asha.Session.Rooms.Room!.Name, ravi.Session.Rooms.Room!.Name);
        Assert.True(asha.Table!.Engine.IsMasterClient);
        static string[] Humans(Game g) => g.Table!.Engine.PresentPlayers.Where(p => !p.playerData.IsBot).Select(p => p.playerData.NamePlayer).Order().ToArray();
        // A player's object comes before his record: the names are there once the master's seating has arrived.
        await Until(() => Humans(asha).Length == 2 && Humans(ravi).Length == 2 && Humans(ravi).All(n => n.Length > 0),
            "both players seated on both games");
        Assert.Equal(["Asha", "Ravi"], Humans(ravi));

        // The two humans never act, so their turns run out (50 s each): longer frames get there sooner.
        await Until(() => asha.Wins.Count > 0, "a hand won at the table", frameSeconds: 0.1);
        Assert.True(asha.Wins[0] > 0);
    }
}

using System.Net.Http.Json;
using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;
using TeenPatti.Leaderboard;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>Two games, each with its own profile folder, through the real room server on loopback: they meet at a
/// table from the lobby, post their results, and one invites the other into a private room by link.</summary>
public sealed class TwoGamesThroughTheServerTests : IAsyncLifetime
{
    private LoopbackServer _server = null!;
    private readonly List<(GameSession Session, GameContext Context, string Folder)> _games = [];

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var (session, _, folder) in _games)
        {
            session.Dispose();
            Directory.Delete(folder, recursive: true);
        }
        await _server.DisposeAsync();
    }

    private GameSession Launch(string guest)
    {
        string folder = Directory.CreateTempSubdirectory("profile-").FullName;
        var context = GameContext.CreateWithFiles(TimeProvider.System, new GameRandom(1), folder);
        var files = GameScreenFiles.DefaultFiles(GameScreenFiles.DefaultScreensDirectory).ToDictionary();
        files[GameScreenFiles.TableScreen] = Path.Combine(AppContext.BaseDirectory, "Client", "Lobby", "Layouts", "table-stand-in.json");
        var session = GameSession.Create(context, new GameSessionOptions
        {
            Server = _server.Url,
            DataFolder = folder,
            ScreenFiles = files,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = guest, InviteServiceAddress = _server.Url.ToString() },
        });
        _games.Add((session, context, folder));
        session.Start();
        return session;
    }

    /// <summary>Runs every game's frames until the condition holds (bounded real time: the network is real).</summary>
    private Task Until(Func<bool> condition, string what) =>
        LoopbackServer.UntilAsync(condition, what, () =>
        {
            foreach (var (_, context, _) in _games)
                context.Loop.RunFrame();
        });

    private static bool Shows(GameSession game, string path) => game.Screens.Current?.Find(path)?.ActiveInHierarchy == true;

    private static void Click(GameSession game, string path) =>
        Assert.True(game.Screens.Current!.Find(path)!.GetComponent<Button>()!.Press(), path);

    private async Task ToTheLobbyReady(GameSession game, string name)
    {
        await Until(() => Shows(game, "PanelUseVideo"), name + "'s video question");
        Click(game, "PanelUseVideo/Panel/ButtonNo");
        if (Shows(game, "PanelDailyReward/Panel"))
            Click(game, "PanelDailyReward/Panel/ButtonCollect");
    }

    private async Task BackToTheLobby(GameSession game, string name)
    {
        // What the table does when the player leaves it.
        game.Rooms.LeaveRoom();
        await Until(() => game.Rooms.InLobby, name + " back in the service's lobby");
        game.Screens.LoadScreen(GameScreenFiles.LobbyScreen);
        await Until(() => Shows(game, "PanelAfterGame"), name + "'s result");
    }

    [Fact]
    public async Task Two_games_meet_at_a_table_post_their_results_and_one_invites_the_other()
    {
        var asha = Launch("Asha");
        var ravi = Launch("Ravi");
        await ToTheLobbyReady(asha, "Asha");
        await ToTheLobbyReady(ravi, "Ravi");

        // They meet at one Standard table through the lobby's room list.
        Click(asha, "Tables/ButtonStart");
        await Until(() => asha.Screens.CurrentIndex == GameScreenFiles.TableScreen, "Asha at the table");
        string table = asha.Rooms.Room!.Name;
        await Until(() => ravi.Rooms.RoomList.Any(r => r.Name == table), "Asha's room in Ravi's list");
        Click(ravi, "Tables/ButtonStart");
        await Until(() => ravi.Screens.CurrentIndex == GameScreenFiles.TableScreen, "Ravi at the table");
        Assert.Equal(table, ravi.Rooms.Room!.Name);
        await Until(() => asha.Rooms.Players.Count == 2, "both players in Asha's room");

        // Back in the lobby each sees the result and posts the balance, for the name the server knows.
        await BackToTheLobby(asha, "Asha");
        await BackToTheLobby(ravi, "Ravi");
        using var http = new HttpClient { BaseAddress = _server.Url };
        LeaderboardEntry[]? top = null;
        await Until(() =>
        {
            top = http.GetFromJsonAsync<LeaderboardEntry[]>(LeaderboardPaths.Top("world", 10)).GetAwaiter().GetResult();
            return top!.Length == 2;
        }, "both scores on the leaderboard");
        Assert.Equal(["Asha", "Ravi"], top!.Select(e => e.Player).Order());

        // Asha opens a private table and sends Ravi the link; Ravi closes his result panel and is taken there.
        Click(asha, "PanelAfterGame/ButtonClose");
        Click(asha, "Tables/ButtonPrivate");
        await Until(() => asha.Screens.CurrentIndex == GameScreenFiles.TableScreen, "Asha at her private table");
        string privateRoom = asha.Rooms.Room!.Name;
        Assert.False(asha.Rooms.Room.IsVisible);
        ravi.Game.OpenLink(InviteLink.Compose(asha.Services.Settings.InvitePrefix, privateRoom));
        Click(ravi, "PanelAfterGame/ButtonClose");
        await Until(() => ravi.Screens.CurrentIndex == GameScreenFiles.TableScreen, "Ravi at the private table");

        Assert.Equal(privateRoom, ravi.Rooms.Room!.Name);
        Assert.Equal(eTable.Private, ravi.Services.Profile.currentTable);
        await Until(() => asha.Rooms.Players.Count == 2, "both players in the private room");
    }
}

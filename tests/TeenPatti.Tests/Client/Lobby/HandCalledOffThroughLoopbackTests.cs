using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Rooms.SignalR;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>
/// A game at a table of the real room server on loopback when the server is killed mid-hand and started again: the
/// new run tells the game its table was lost, so the hand is void and the stake comes back. The game's clock is
/// virtual, at most 25 times faster than real time.
/// </summary>
public sealed class HandCalledOffThroughLoopbackTests : IAsyncLifetime
{
    private readonly PacedClock _clock = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("called-off-loopback-").FullName;
    private LoopbackServer? _server;
    private GameSession? _session;
    private GameContext? _context;

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        _session?.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private Task Until(Func<bool> condition, string what, TimeSpan? limit = null) => LoopbackServer.UntilAsync(condition, what, () =>
    {
        _clock.Step();
        _context!.Loop.RunFrame();
    }, limit ?? TimeSpan.FromSeconds(30));

    private Element? Find(string path) => _session!.Screens.Current?.Find(path);

    private void Click(string path) => Assert.True(Find(path)!.GetComponent<Button>()!.Press(), path);

    [Fact]
    public async Task A_server_killed_mid_hand_and_started_again_calls_the_hand_off_and_gives_the_stake_back()
    {
        _context = GameContext.CreateWithFiles(_clock.Time, new GameRandom(5), _folder);
        _session = GameSession.Create(_context, new GameSessionOptions
        {
            Server = _server!.Url,
            // The server started again listens elsewhere: the game's links follow it there.
            ServerLink = () => new SignalRRoomTransport(_server?.Url ?? new Uri("http://127.0.0.1:9")),
            DataFolder = _folder,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = "Asha" },
        });
        var profile = _session.Services.Profile;
        _session.Start();
        await Until(() => Find("PanelUseVideo")?.ActiveInHierarchy == true, "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");
        Click("Tables/ButtonStart");
        await Until(() => profile.GetMoneyBeforeGame() != 0 && profile.GetCurrentMoney() < profile.GetMoneyBeforeGame(), "Asha's boot");
        int before = profile.GetMoneyBeforeGame();

        var killed = _server;
        _server = null;
        await killed.DisposeAsync();
        _server = await LoopbackServer.StartAsync();
        await Until(() => Find("PanelAfterGame")?.ActiveInHierarchy == true, "the result in the lobby", TimeSpan.FromSeconds(60));

        Assert.Equal(AfterGameTexts.CalledOff, Find("PanelAfterGame/TextMoney")!.GetComponent<Text>()!.Value);
        Assert.Equal(before, profile.GetCurrentMoney());
        Assert.Null(profile.HandInDoubt);
        Assert.Contains(before.ToString(System.Globalization.CultureInfo.InvariantCulture), _context.Preferences.GetString(PreferenceKeys.SavePlayer));
    }
}

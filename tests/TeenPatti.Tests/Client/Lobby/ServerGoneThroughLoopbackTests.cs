using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Rooms.SignalR;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>
/// A game on the real room server on loopback when the server stops: its attempts stay few (no storm), the lobby is
/// loaded once for the loss, and Play offline brings a lobby back. The game's clock is virtual, at most 25 times
/// faster than real time.
/// </summary>
public sealed class ServerGoneThroughLoopbackTests : IAsyncLifetime
{
    private readonly PacedClock _clock = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("server-gone-").FullName;
    private readonly List<DateTimeOffset> _attempts = [];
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

    private bool Shows(string path) => _session!.Screens.Current?.Find(path)?.ActiveInHierarchy == true;

    private void Click(string path) => Assert.True(_session!.Screens.Current!.Find(path)!.GetComponent<Button>()!.Press(), path);

    [Fact]
    public async Task A_stopped_server_is_tried_a_few_times_a_minute_and_play_offline_brings_a_lobby()
    {
        var url = _server!.Url;
        _context = GameContext.CreateWithFiles(_clock.Time, new GameRandom(3), _folder);
        _session = GameSession.Create(_context, new GameSessionOptions
        {
            Server = url,
            ServerLink = () =>
            {
                _attempts.Add(_clock.Time.GetUtcNow());
                return new SignalRRoomTransport(url);
            },
            DataFolder = _folder,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = "Asha" },
        });
        int lobbies = 0;
        _session.Screens.ScreenLoaded += screen => lobbies += screen.Index == GameScreenFiles.LobbyScreen ? 1 : 0;
        _session.Start();
        await Until(() => Shows("PanelUseVideo"), "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");
        Assert.Equal(1, lobbies);

        await _server.DisposeAsync();
        _server = null;
        await Until(() => Shows("PanelConnectionLost"), "the connection-lost panel");
        var lost = _clock.Time.GetUtcNow();
        _attempts.Clear();
        await Until(() => _clock.Time.GetUtcNow() - lost >= TimeSpan.FromSeconds(60), "a minute of game time", TimeSpan.FromSeconds(60));

        // 0.5, 1, 2, 4, 8, 16 and 30 s at most: no more than 8 attempts in a minute, where the storm made thousands.
        Assert.InRange(_attempts.Count, 5, 8);
        Assert.Equal(2, lobbies);

        Click("PanelConnectionLost/Panel/ButtonOffline");
        await Until(() => _session.Rooms.InLobby && _session.Game.Lobby?._isReceivedRoom == true, "the offline lobby");
        Assert.True(_session.IsOffline);
    }
}

/*
 * Stops a real loopback room server under a running game and watches how the game copes. Until
 * drives everything: it moves the virtual clock, within a limit tied to real time, and runs a
 * frame so that network answers are handled. The transport factory notes the virtual time of each
 * connection attempt in _attempts, which the test counts over one minute. It ends by choosing
 * offline play while the server is still down.
 */
using Microsoft.Extensions.Time.Testing;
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
    /// <summary>
    /// Ties virtual to real time: after 2 real seconds the game clock may have moved about 50 s.
    /// Without a limit, virtual timeouts could run out before a real network answer had time to
    /// arrive.
    /// </summary>
    private const int MaxSpeedUp = 25;
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 5, 10, 0, 0, TimeSpan.Zero));
    private readonly System.Diagnostics.Stopwatch _real = System.Diagnostics.Stopwatch.StartNew();
    private readonly string _folder = Directory.CreateTempSubdirectory("server-gone-").FullName;
    private readonly List<DateTimeOffset> _attempts = [];
    private LoopbackServer? _server;
    private GameSession? _session;
    private GameContext? _context;
    private DateTimeOffset _start;

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync();
        _start = _time.GetUtcNow();
    }

    public async Task DisposeAsync()
    {
        _session?.Dispose();
        // Null when the test has already stopped the server itself.
        if (_server is not null)
            await _server.DisposeAsync();
        // Pooled SQLite connections may still hold files in the folder, so they are released
        // before it is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private Task Until(Func<bool> condition, string what, TimeSpan? limit = null) => LoopbackServer.UntilAsync(condition, what, () =>
    {
        // When the clock is too far ahead it is held, but the frame below still runs, so answers
        // from the server go on being processed.
        if (_time.GetUtcNow() - _start < _real.Elapsed * MaxSpeedUp)
            _time.Advance(TimeSpan.FromSeconds(1.0 / 30));
        _context!.Loop.RunFrame();
    }, limit ?? TimeSpan.FromSeconds(30));

    private bool Shows(string path) => _session!.Screens.Current?.Find(path)?.ActiveInHierarchy == true;

    private void Click(string path) => Assert.True(_session!.Screens.Current!.Find(path)!.GetComponent<Button>()!.Press(), path);

    [Fact]
    public async Task A_stopped_server_is_tried_a_few_times_a_minute_and_play_offline_brings_a_lobby()
    {
        var url = _server!.Url;
        _context = GameContext.CreateWithFiles(_time, new GameRandom(3), _folder);
        _session = GameSession.Create(_context, new GameSessionOptions
        {
            Server = url,
            ServerLink = () =>
            {
                // The factory runs once for each transport the session asks for, which makes it
                // the place to count attempts.
                _attempts.Add(_time.GetUtcNow());
                return new SignalRRoomTransport(url);
            },
            DataFolder = _folder,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = "Asha" },
        });
        int lobbies = 0;
        // Added before Start, so the lobby of the launch is counted as the first.
        _session.Screens.ScreenLoaded += screen => lobbies += screen.Index == GameScreenFiles.LobbyScreen ? 1 : 0;
        _session.Start();
        await Until(() => Shows("PanelUseVideo"), "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");
        Assert.Equal(1, lobbies);

        await _server.DisposeAsync();
        // Keeps DisposeAsync from disposing the same server a second time.
        _server = null;
        await Until(() => Shows("PanelConnectionLost"), "the connection-lost panel");
        var lost = _time.GetUtcNow();
        // Drops the attempts made up to the loss, leaving only those of the measured minute.
        _attempts.Clear();
        await Until(() => _time.GetUtcNow() - lost >= TimeSpan.FromSeconds(60), "a minute of game time", TimeSpan.FromSeconds(60));

        // 0.5, 1, 2, 4, 8, 16 and 30 s at most: no more than 8 attempts in a minute, where the storm made thousands.
        Assert.InRange(_attempts.Count, 5, 8);
        // One lobby at launch and one for the loss; the failed attempts of a whole minute must not
        // load it again.
        Assert.Equal(2, lobbies);

        Click("PanelConnectionLost/Panel/ButtonOffline");
        // Nothing listens at the server's address any more, so reaching a lobby with its room list
        // shows that it does not depend on the server.
        await Until(() => _session.Rooms.InLobby && _session.Game.Lobby?._isReceivedRoom == true, "the offline lobby");
        Assert.True(_session.IsOffline);
    }
}

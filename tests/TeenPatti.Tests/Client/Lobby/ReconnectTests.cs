/*
 * Runs a complete GameSession against an in-process room server that can be taken down, and
 * measures how the session behaves while it is away. One fake clock serves the server, the game
 * and the recorded attempt times, so minutes of waiting pass by stepping the game loop. Three
 * counters give the evidence: attempts from the ServerLink callback, lobby loads from the
 * ScreenLoaded event, and writes from CountingPreferences. A test takes its baselines after the
 * loss has settled and then compares them once the attempts have run.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.Threading;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Rooms.InProcess;
using TeenPatti.Testing.Clock;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>A game on a room server that goes away: it waits longer after each failed attempt, shows the wait,
/// writes and counts nothing per attempt, and offers Retry now and Play offline.</summary>
public sealed class ReconnectTests : IDisposable
{
    private const double Frame = 1.0 / 60;

    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 5, 10, 0, 0, TimeSpan.Zero));
    private readonly string _folder = Directory.CreateTempSubdirectory("reconnect-").FullName;
    private readonly InProcessRoomHost _server;
    private readonly CountingPreferences _preferences = new();
    private readonly GameContext _context;
    private readonly GameSession _session;
    private readonly List<DateTimeOffset> _attempts = [];
    private int _lobbyLoads;

    public ReconnectTests()
    {
        _server = new InProcessRoomHost(_time);
        _context = new GameContext(_time, new GameLoop(_time, NullLoggerFactory.Instance), new GameRandom(7), _preferences, NullLoggerFactory.Instance);
        var files = GameScreenFiles.DefaultFiles(GameScreenFiles.DefaultScreensDirectory).ToDictionary();
        // The table screen comes from the tests' own layout, which has to be present in the build
        // output folder.
        files[GameScreenFiles.TableScreen] = Path.Combine(AppContext.BaseDirectory, "Client", "Lobby", "Layouts", "table-stand-in.json");
        _session = GameSession.Create(_context, new GameSessionOptions
        {
            Server = new Uri("http://127.0.0.1:9"),
            ServerLink = () =>
            {
                // The session asks for a new link at each attempt, so this list holds one time per
                // attempt, including the first connection.
                _attempts.Add(_time.GetUtcNow());
                return _server.CreateTransport();
            },
            DataFolder = _folder,
            ScreenFiles = files,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = "Asha" },
        });
        // Subscribed before Start, so the first lobby load is counted too.
        _session.Screens.ScreenLoaded += screen =>
        {
            if (screen.Index == GameScreenFiles.LobbyScreen)
                _lobbyLoads++;
        };
    }

    public void Dispose()
    {
        _session.Dispose();
        _server.Dispose();
        // Pooled SQLite connections can keep the database file open after the session is gone, and
        // deleting the folder would then fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private MatchMakingPhoton Lobby => _session.Game.Lobby ?? throw new InvalidOperationException("not in the lobby");

    /// <summary>
    /// The result can still be null despite the mark, for example on the launch screen; waits that
    /// begin there use a null check.
    /// </summary>
    private Element Find(string path) => _session.Screens.Current!.Find(path)!;

    private void Click(string path) => Assert.True(Find(path).GetComponent<Button>()!.Press(), path);

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no step. The
    /// default of 10 seconds allows 600 frames of game time.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what, double seconds = 10)
    {
        for (int frame = 0; frame < seconds * 60 && !condition(); frame++)
            _context.Loop.Step(Frame);
        Assert.True(condition(), what);
    }

    private void InTheLobby()
    {
        _session.Start();
        StepUntil(() => Find("PanelUseVideo")?.ActiveInHierarchy == true, "the video question");
        Click("PanelUseVideo/Panel/ButtonYes");
        Click("PanelDailyReward/Panel/ButtonCollect");
    }

    [Fact]
    public void A_server_that_is_gone_is_retried_after_doubling_waits_and_nothing_is_counted_or_written_per_attempt()
    {
        InTheLobby();
        int adCount = _preferences.GetInt(PreferenceKeys.MainMenuShowAdCount);
        // Set before the shutdown, so no attempt can get through once the connection is cut.
        _server.IsDown = true;
        _server.Shutdown();
        var lost = _time.GetUtcNow();
        // Drops the first, successful connection from the record.
        _attempts.Clear();
        // The loss itself brings the lobby back once; from here on no attempt may change anything.
        _context.Loop.Step(0.3);
        // The first wait is at least 0.75 * 0.5 = 0.375 s, so after 0.3 s no attempt can have been
        // made.
        Assert.Empty(_attempts);
        Assert.Equal(2, _lobbyLoads);
        // Taken after the lobby came back, since that load writes preferences itself.
        int writes = _preferences.Writes;

        bool sawCountdown = false;
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            _context.Loop.Step(Frame);
            if (_session.Services.Reconnect.DueAt is { } due && Find("PanelConnectionLost").ActiveInHierarchy)
            {
                // Rounded up and never below 1: 3.2 s left reads 4, and the last moment reads 1
                // instead of 0.
                int left = (int)Math.Ceiling((due - _time.GetUtcNow()).TotalSeconds);
                Assert.Equal($"Connection lost, retrying in {Math.Max(1, left)} s", Find("PanelConnectionLost/Panel/Text").GetComponent<Text>()!.Value);
                sawCountdown = true;
            }
        }

        Assert.True(sawCountdown);
        // 0.5, 1, 2, 4, 8, 16, 30, 30 s at most, each shortened by up to a quarter: 8 or 9 attempts in two minutes.
        Assert.InRange(_attempts.Count, 8, 9);
        var previous = lost;
        for (int i = 0; i < _attempts.Count; i++)
        {
            // The step doubles up to the cap: i = 3 gives 4 s, i = 6 would give 32 and is held at
            // 30. For 4 s the gap may run from 3 to 4 s, with two frames of tolerance on each side
            // because attempts start only on a frame.
            double step = Math.Min(30, 0.5 * Math.Pow(2, i));
            double gap = (_attempts[i] - previous).TotalSeconds;
            Assert.InRange(gap, 0.75 * step - 2 * Frame, step + 2 * Frame);
            previous = _attempts[i];
        }
        Assert.Equal(2, _lobbyLoads);
        Assert.Equal(writes, _preferences.Writes);
        // The one extra showing is the lobby's return after the loss; the attempts add none.
        Assert.Equal(adCount + 1, _preferences.GetInt(PreferenceKeys.MainMenuShowAdCount));

        // Retry now does not wait; once the server is back it connects and the steps start again.
        int before = _attempts.Count;
        Click("PanelConnectionLost/Panel/ButtonRetry");
        _context.Loop.Step(Frame);
        Assert.Equal(before + 1, _attempts.Count);
        // The retry above failed, so the session is waiting again and needs a second press now
        // that the server answers.
        _server.IsDown = false;
        Click("PanelConnectionLost/Panel/ButtonRetry");
        StepUntil(() => _session.Rooms.InLobby && Lobby._isReceivedRoom, "the reconnection");
        Assert.False(Find("PanelConnectionLost").ActiveInHierarchy);
        // A success clears the failures, so the next loss starts again from the shortest wait.
        Assert.Equal(0, _session.Services.Reconnect.Failures);
    }

    [Fact]
    public void Play_offline_moves_the_session_to_the_room_service_inside_the_game()
    {
        // Down from the start, so the session never reaches this server at all.
        _server.IsDown = true;
        _session.Start();
        StepUntil(() => Find("PanelConnectionLost")?.ActiveInHierarchy == true, "the connection-lost panel");
        // A failed connection does not switch modes by itself; only the button does.
        Assert.False(_session.IsOffline);

        Click("PanelConnectionLost/Panel/ButtonOffline");
        StepUntil(() => _session.Rooms.InLobby && Lobby._isReceivedRoom, "the offline lobby", seconds: 2);

        Assert.True(_session.IsOffline);
        Assert.False(Find("PanelConnectionLost").ActiveInHierarchy);
        StepUntil(() => Find("PanelUseVideo").ActiveInHierarchy, "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");
        Click("Tables/ButtonStart");
        StepUntil(() => _session.Screens.CurrentIndex == GameScreenFiles.TableScreen, "an offline table");
        // The table was opened without a connection to the server, so the rooms come from inside
        // the game.
        Assert.Equal(0, _server.Core.ConnectionCount);
    }

    /// <summary>Preferences in memory that count every change and flush.</summary>
    private sealed class CountingPreferences : IPreferences
    {
        private readonly MemoryPreferences _inner = new();

        /// <summary>
        /// Sets, deletes and flushes each add one, even when the value stays the same; reads add
        /// nothing.
        /// </summary>
        public int Writes { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void SetInt(string key, int value) { Writes++; _inner.SetInt(key, value); }
        public void SetString(string key, string value) { Writes++; _inner.SetString(key, value); }
        public void DeleteKey(string key) { Writes++; _inner.DeleteKey(key); }
        public void Save() { Writes++; _inner.Save(); }
    }
}

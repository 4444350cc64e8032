/*
 * Plays the client offline: a GameSession is built without a server address, keeps its data in a
 * temporary folder, and is driven by button presses, typed keys and hand-made steps of the
 * context's loop. A test gets its session from Create, called directly when no guest name is
 * wanted or through the lazy _session with the guest Asha, then starts it and steps until a screen
 * or panel appears. Find, Click and Shown look at the current screen, so a screen change has to be
 * waited for before the next click.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>The game's default: the room service inside the game and the leaderboard in a local file, in virtual time.</summary>
public sealed class GameSessionOfflineTests : IDisposable
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 5, 10, 0, 0, TimeSpan.Zero));
    private readonly string _folder = Directory.CreateTempSubdirectory("offline-").FullName;
    private readonly GameContext _context;
    private readonly MemoryClipboard _clipboard = new();
    /// <summary>
    /// Set by Create, so _session and Dispose work on the same session however a test made it; null
    /// until then.
    /// </summary>
    private GameSession? _created;
    private int _quits;

    public GameSessionOfflineTests() => _context = GameContext.CreateInMemory(_time, 5);

    /// <summary>
    /// Built on first use: a test that has already called Create(guest: null) gets that session
    /// here, not a second one for Asha.
    /// </summary>
    private GameSession _session => _created ??= Create("Asha");

    private GameSession Create(string? guest)
    {
        // Only the table screen's layout is swapped, for a file beside the test binaries; the
        // other screens load their default layouts.
        var files = GameScreenFiles.DefaultFiles(GameScreenFiles.DefaultScreensDirectory).ToDictionary();
        files[GameScreenFiles.TableScreen] = Path.Combine(AppContext.BaseDirectory, "Client", "Lobby", "Layouts", "table-stand-in.json");
        return _created = GameSession.Create(_context, new GameSessionOptions
        {
            DataFolder = _folder,
            ScreenFiles = files,
            LinkPort = null,
            Clipboard = _clipboard,
            Quit = () => _quits++,
            Lobby = new LobbySettings { GuestName = guest },
        });
    }

    public void Dispose()
    {
        _created?.Dispose();
        // SQLite's connection pool can keep the database file open after its users are gone, and
        // on some systems an open file cannot be deleted, so the pools are emptied between closing
        // the session and removing the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Runs at most 600 steps of 1/60 s, ten seconds of loop time. The condition is checked before
    /// each step, so one that already holds costs none.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        for (int frame = 0; frame < 600 && !condition(); frame++)
            _context.Loop.Step(1.0 / 60);
        Assert.True(condition(), what);
    }

    /// <summary>
    /// The last ! only quiets the compiler. The result is null when the path is not on the current
    /// screen, which is why waits that span a screen change use ?. on it.
    /// </summary>
    private Element Find(string path) => _session.Screens.Current!.Find(path)!;

    private void Click(string path) => Assert.True(Find(path).GetComponent<Button>()!.Press(), path);

    [Fact]
    public void The_guest_types_a_name_on_the_keyboard_without_clicking_the_entry_first()
    {
        Create(guest: null).Start();
        _context.Loop.Step(0.1);

        Click("PanelLogin/ButtonGuest");
        // The guest button was pressed with the field still empty. The text must reach the field
        // although no click went to the field itself.
        _session.Input.TextEntered("Ravi");
        _session.Input.KeyDown(Key.Enter);
        StepUntil(() => _session.Screens.CurrentIndex == GameScreenFiles.LobbyScreen, "the lobby");

        Assert.Equal("Ravi", _session.Services.Profile.GetCurrentNamey());
    }

    [Theory]
    [InlineData(null, "Ravi", "Ravi")]
    [InlineData("Meera", "", "Meera")]
    [InlineData("Meera", "n", "Meeran")]
    public void The_name_field_has_the_focus_at_launch_with_a_returning_guests_name_in_it(string? earlier, string typed, string entered)
    {
        // Saved before Start, through a separate profile over the same preferences, because the
        // name must already be stored when the launch screen fills its field.
        if (earlier is not null)
            _context.Profiles.Create(_context.Preferences).SaveNewName(earlier);
        Create(guest: null).Start();
        _context.Loop.Step(0.1);

        Assert.Equal(earlier ?? "", Find("PanelLogin/InputName").GetComponent<TextInput>()!.Text);
        // Typing adds to the name in the field: Meera and n give Meeran, while an empty string
        // leaves Meera for Enter to submit.
        _session.Input.TextEntered(typed);
        _session.Input.KeyDown(Key.Enter);
        StepUntil(() => _session.Screens.CurrentIndex == GameScreenFiles.LobbyScreen, "the lobby");

        Assert.Equal(entered, _session.Services.Profile.GetCurrentNamey());
    }

    [Fact]
    public void A_guest_plays_offline_comes_back_to_the_result_and_finds_the_balance_on_the_local_leaderboard()
    {
        _session.Start();
        StepUntil(() => Find("PanelUseVideo")?.ActiveInHierarchy == true, "the video question");
        Click("PanelUseVideo/Panel/ButtonYes");
        Click("PanelDailyReward/Panel/ButtonCollect");
        // The main menu's coins own the top bar's balance; the reward shows there at once.
        Assert.Equal("10300", Find("TopBar/CoinBar/TextMoney").GetComponent<Text>()!.Value);

        Click("Tables/ButtonAndarBahar");
        StepUntil(() => _session.Screens.CurrentIndex == GameScreenFiles.TableScreen, "the table");
        Assert.StartsWith("AndarBahar_", _session.Rooms.Room!.Name);

        // The test ends the game itself, leaving the room and then loading the lobby, instead of
        // playing a hand to its end.
        _session.Rooms.LeaveRoom();
        _session.Screens.LoadScreen(GameScreenFiles.LobbyScreen);
        StepUntil(() => Find("PanelAfterGame").ActiveInHierarchy, "the result");
        Click("TopBar/ButtonLeaderboard");
        StepUntil(() => Find("PanelLeaderboard/List").ChildCount == 1, "the leaderboard");

        Assert.Equal("Your rank: 1 (10300)", Find("PanelLeaderboard/TextOwnRank").GetComponent<Text>()!.Value);
        Assert.True(File.Exists(Path.Combine(_folder, "leaderboard.db")));
    }

    /// <summary>
    /// One loop step runs between key down and key up, so the frame sees the key held; EndFrame
    /// then closes the input's frame before the next press.
    /// </summary>
    private void Press(Key key)
    {
        _session.Input.KeyDown(key);
        _context.Loop.Step(1.0 / 60);
        _session.Input.KeyUp(key);
        _session.Input.EndFrame();
    }

    private bool Shown(string path) => Find(path).ActiveInHierarchy;

    [Fact]
    public void Escape_closes_the_lobbys_panels_top_first_then_the_back_keys_ask_before_quitting()
    {
        _session.Start();
        StepUntil(() => Find("PanelUseVideo")?.ActiveInHierarchy == true, "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");
        // Panels are opened from the bottom up: result, leaderboard, shop, settings. Escape must
        // take them away in reverse, one for each press.
        _session.Game.Lobby!.PanelAfterGame.Show();
        Click("TopBar/ButtonLeaderboard");
        _session.Coins.Shop!.Show();
        var shop = _session.Coins.Shop.Panel;
        Click("TopBar/ButtonSettings");

        Press(Key.Escape);
        // The first value is the panel that had to close, the second the one beneath it that had
        // to stay.
        Assert.Equal((false, true), (Shown("PanelSettings"), shop.ActiveInHierarchy));
        Press(Key.Escape);
        Assert.Equal((false, true, true), (shop.ActiveInHierarchy, Shown("PanelLeaderboard"), Shown("PanelAfterGame")));
        Press(Key.Escape);
        Assert.Equal((false, true), (Shown("PanelLeaderboard"), Shown("PanelAfterGame")));
        Press(Key.Escape);
        Assert.False(Shown("PanelAfterGame"));
        Assert.False(Shown("PanelConfirm"));

        Press(Key.Escape);
        Assert.True(Shown("PanelConfirm"));
        Assert.Equal("Leave the game?", Find("PanelConfirm/Panel/Text").GetComponent<Text>()!.Value);
        Press(Key.Escape);
        Assert.False(Shown("PanelConfirm"));
        // Home and Backspace raise the same question as Escape. Quit only counts here, so _quits
        // tells No (still 0) from Yes (1).
        Press(Key.Home);
        Click("PanelConfirm/Panel/ButtonNo");
        Assert.Equal(0, _quits);

        Press(Key.Backspace);
        Click("PanelConfirm/Panel/ButtonYes");
        Assert.Equal(1, _quits);
    }
}

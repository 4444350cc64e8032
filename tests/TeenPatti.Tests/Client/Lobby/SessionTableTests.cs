/*
 * Plays the assembled game without a window or a server address, from launch to a table and back.
 * The constructor creates the session and hooks the table screen, so _table and _pots fill
 * themselves once a test has started the session and entered a table. Tests press buttons by their
 * path on the current screen and call StepUntil to let the game react. One follows a hand to its
 * result in the lobby, the other the sharing of a private table.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Client.Video;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>
/// The whole game headless, as the window puts it together: launch, lobby, the real table screen with its
/// controller, a hand played out against the bots, the house button, and the lobby again with the result.
/// </summary>
public sealed class SessionTableTests : IDisposable
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 5, 10, 0, 0, TimeSpan.Zero));
    private readonly string _folder = Directory.CreateTempSubdirectory("session-").FullName;
    private readonly GameContext _context;
    private readonly GameSession _session;
    private readonly List<int> _pots = [];
    private readonly MemoryClipboard _clipboard = new();
    private SessionTable? _table;

    public SessionTableTests()
    {
        // The fixed 7 is passed on every run, with a fixed start time, so that runs do not differ
        // by these inputs.
        _context = GameContext.CreateInMemory(_time, 7);
        _session = GameSession.Create(_context, new GameSessionOptions
        {
            DataFolder = _folder,
            LinkPort = null,
            Clipboard = _clipboard,
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = "Asha" },
        });
        // Hooked up before either test calls Start, so no table screen is missed. Throwing here
        // makes a missing table fail at its cause rather than as a timeout in StepUntil.
        _session.TableScreenLoaded += screen =>
        {
            _table = _session.Table ?? throw new InvalidOperationException("the session opened no table");
            // Each won hand adds its pot, so a count above zero means that a hand was played to
            // its end.
            _table.Controller.Engine.HandWon += (_, pot) => _pots.Add(pot);
        };
    }

    public void Dispose()
    {
        // Null when a test failed before it reached a table.
        _table?.Dispose();
        _session.Dispose();
        // Releases database files that the SQLite pool may still hold, which has to happen before
        // the folder can be deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The limit is in frames, not seconds: 3000 frames last 100 s at the default 1/30 s, but 300 s
    /// at 0.1 s.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what, double frame = 1.0 / 30, int frames = 3000)
    {
        for (int i = 0; i < frames && !condition(); i++)
            _context.Loop.Step(frame);
        Assert.True(condition(), what);
    }

    private Element? Find(string path) => _session.Screens.Current?.Find(path);

    /// <summary>
    /// A missing element or button throws, while a button that refuses the press fails the
    /// assertion with its path.
    /// </summary>
    private void Click(string path) => Assert.True(Find(path)!.GetComponent<Button>()!.Press(), path);

    [Fact]
    public void A_guest_plays_a_hand_at_the_real_table_leaves_by_the_house_button_and_sees_the_result()
    {
        _session.Start();
        StepUntil(() => Find("PanelUseVideo")?.ActiveInHierarchy == true, "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");

        Click("Tables/ButtonStart");
        StepUntil(() => _table?.Controller.Engine.PresentPlayers.Count == 4, "Asha and three bots at the table");
        Assert.NotNull(_session.Coins.Shop); // the table has its own coin shop
        // Asha never acts, so the hand has to go on without her; the longer frames give it up to
        // 300 s.
        StepUntil(() => _pots.Count > 0, "a hand won", frame: 0.1);

        var home = _table!.Screen.Root.FindByName("HomeButton")!.GetComponent<Button>()!;
        Assert.True(home.Press());
        StepUntil(() => Find("PanelAfterGame")?.ActiveInHierarchy == true, "the result in the lobby");

        // The controller is kept in _table after the screen has changed, so it can still be asked
        // whether leaving closed it.
        Assert.True(_table.IsClosed);
        Assert.False(_session.Rooms.InRoom);
        // Either outcome is accepted, with or without a minus sign, since the test does not steer
        // who wins.
        Assert.Matches("^(Win|Lose) money -?[0-9]+$", Find("PanelAfterGame/TextMoney")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_private_tables_share_copies_the_invitation_and_says_so_for_a_moment()
    {
        _session.Start();
        StepUntil(() => Find("PanelUseVideo")?.ActiveInHierarchy == true, "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");
        Click("Tables/ButtonPrivate");
        StepUntil(() => _table is not null && Find("ButtonShare")?.ActiveInHierarchy == true, "the share button at the private table");
        // Kept in a variable so that the checks before, during and after the note look at the same
        // element.
        var note = Find("TextCopied")!;
        Assert.False(note.ActiveInHierarchy);

        Click("ButtonShare");

        Assert.True(note.ActiveInHierarchy);
        Assert.Equal("Invitation link copied to the clipboard", note.GetComponent<Text>()!.Value);
        Assert.Contains("teenpatti://join/invite?data=" + _session.Rooms.Room!.Name, _clipboard.GetText());
        // The slice runs from the link's start to the end of the clipboard text, so this holds
        // only if FindIn drops the words before the link and nothing follows it.
        Assert.Equal(_clipboard.GetText()![_clipboard.GetText()!.IndexOf("teenpatti://", StringComparison.Ordinal)..], InviteLink.FindIn(_clipboard.GetText()));
        // A single step 0.1 s longer than the note's display time, enough for it to be hidden
        // again.
        _context.Loop.Step(TeenPattiVideo.CopiedNoteSeconds + 0.1);
        Assert.False(note.ActiveInHierarchy);
    }
}

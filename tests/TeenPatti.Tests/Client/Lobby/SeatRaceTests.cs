/*
 * Runs several complete games against one in-process room server to see how a race for the last
 * seat ends. Launch builds a game, adds it to _games and takes it through the opening panels to
 * the lobby. StepUntil then moves the one shared clock and runs a frame of every launched game, so
 * all of them advance in step on one thread. The test fills a table to four, lets two more players
 * press start in the same frame, and checks what the loser sees.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework.UI;
using TeenPatti.Rooms.InProcess;
using TeenPatti.Testing.Clock;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>Whole games on one room server in virtual time: the room counts the bots' seats, so two players who
/// go for the last seat at once are told apart by the room, and the one left out stays in the lobby.</summary>
public sealed class SeatRaceTests : IDisposable
{
    /// <summary>
    /// Seconds of virtual time in one frame.
    /// </summary>
    private const double Frame = 1.0 / 30;

    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 5, 10, 0, 0, TimeSpan.Zero));
    private readonly InProcessRoomHost _server;
    private readonly List<(GameSession Session, GameContext Context, string Folder, List<int> Screens)> _games = [];

    public SeatRaceTests() => _server = new InProcessRoomHost(_time);

    public void Dispose()
    {
        foreach (var (session, _, folder, _) in _games)
        {
            session.Dispose();
            // The SQLite pool can keep a database file open after its connection is closed, which
            // would make deleting the folder fail on Windows; the pools are therefore cleared
            // after the session is disposed and before the delete.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
        _server.Dispose();
    }

    private GameSession Launch(string guest)
    {
        string folder = Directory.CreateTempSubdirectory("seat-").FullName;
        var context = GameContext.CreateInMemory(_time, guest.Length);
        var session = GameSession.Create(context, new GameSessionOptions
        {
            Server = new Uri("http://127.0.0.1:9"),
            ServerLink = _server.CreateTransport,
            DataFolder = folder,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = guest },
        });
        var screens = new List<int>();
        // Subscribed before Start so that the first screen is recorded as well.
        session.Screens.ScreenLoaded += screen => screens.Add(screen.Index);
        // Must come before the first StepUntil, which runs frames only for games in this list. The
        // order of launches also gives the index the test uses later.
        _games.Add((session, context, folder, screens));
        session.Start();
        StepUntil(() => Shows(session, "PanelUseVideo"), guest + "'s video question");
        Click(session, "PanelUseVideo/Panel/ButtonNo");
        Click(session, "PanelDailyReward/Panel/ButtonCollect");
        return session;
    }

    private void StepUntil(Func<bool> condition, string what, double seconds = 20)
    {
        // Twenty seconds at 1/30 s a frame is about 600 frames. The condition is checked before
        // each frame, so one that already holds costs no time, and again after the loop, so one
        // met on the last frame still passes.
        for (int frame = 0; frame < seconds / Frame && !condition(); frame++)
        {
            _time.Advance(TimeSpan.FromSeconds(Frame));
            foreach (var game in _games)
                game.Context.Loop.RunFrame();
        }
        Assert.True(condition(), what);
    }

    /// <summary>
    /// False also while no screen is loaded or the path leads nowhere, so it can be polled during a
    /// change of screen.
    /// </summary>
    private static bool Shows(GameSession session, string path) => session.Screens.Current?.Find(path)?.ActiveInHierarchy == true;

    private static void Click(GameSession session, string path) =>
        Assert.True(session.Screens.Current!.Find(path)!.GetComponent<Button>()!.Press(), path);

    /// <summary>
    /// Being in the room is not enough: a null or empty name counts as not seated.
    /// </summary>
    private static bool Seated(GameSession session) => session.Table?.Controller.Engine.LocalPlayer?.GetNameUI() is { Length: > 0 };

    [Fact]
    public void Two_players_racing_for_the_last_seat_one_sits_and_the_other_hears_no_free_seat_in_the_lobby()
    {
        var asha = Launch("Asha");
        Click(asha, "Tables/ButtonStart");
        // Asha and three bots: one seat left, and the room's list says so.
        StepUntil(() => asha.Rooms.Room is not null && asha.Table?.Controller.Engine.PresentPlayers.Count() == 4, "Asha's table with its bots");
        var ravi = Launch("Ravi");
        var mira = Launch("Mira");
        StepUntil(() => mira.Rooms.RoomList.Count == 1 && ravi.Rooms.RoomList.Count == 1, "the room in both lists");
        // One human and three bots. The room must count the bots, or two players would seem to fit
        // where one seat of five is left.
        Assert.Equal(4, mira.Rooms.RoomList[0].PlayerCount);

        // No frame runs between the two clicks, so both players decide on the same list with four
        // of five seats taken.
        Click(ravi, "Tables/ButtonStart");
        Click(mira, "Tables/ButtonStart");
        StepUntil(() => Seated(ravi) && Shows(mira, "PanelNotice"), "Ravi's seat and Mira's notice");

        Assert.Equal(MatchMakingPhoton.NoFreeSeatText, mira.Screens.Current!.Find("PanelNotice/Panel/Text")!.GetComponent<Text>()!.Value);
        // Index 2 is Mira, launched third. Her whole screen history is searched, so even a short
        // visit to the table would fail here.
        Assert.DoesNotContain(GameScreenFiles.TableScreen, _games[2].Screens);
        Assert.Equal(GameScreenFiles.LobbyScreen, mira.Screens.CurrentIndex);
        Assert.False(Shows(mira, "PanelAfterGame"));
        Assert.Equal(0, mira.Services.Profile.GetMoneyBeforeGame());
        Click(mira, "PanelNotice/Panel/ButtonClose");
        Assert.False(Shows(mira, "PanelNotice"));
    }
}

/*
 * Cuts the link between a GameSession and an in-process room host in the middle of a hand and
 * checks what becomes of the stake. Links come from the ServerLink callback, which asks the host
 * that _server holds at that moment, so replacing the field plays a server restart and IsDown an
 * outage. The tests bring Asha to a table, wait until her boot has left her balance, and only then
 * break the link. Client and host share one fake time provider.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Rooms.InProcess;
using TeenPatti.Testing.Clock;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>A hand at a room server's table when the connection goes: void when the server lost its tables, lost
/// as a leaver's when the table went on.</summary>
public sealed class HandCalledOffTests : IDisposable
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 5, 10, 0, 0, TimeSpan.Zero));
    private readonly string _folder = Directory.CreateTempSubdirectory("called-off-").FullName;
    private readonly GameContext _context;
    private readonly GameSession _session;
    /// <summary>
    /// Links handed to the session, newest last, so _links[^1] is the one to drop.
    /// </summary>
    private readonly List<InProcessTransport> _links = [];
    /// <summary>
    /// Not readonly, because a restart is played by putting a new host here.
    /// </summary>
    private InProcessRoomHost _server;

    public HandCalledOffTests()
    {
        _server = new InProcessRoomHost(_time);
        _context = GameContext.CreateInMemory(_time, 7);
        _session = GameSession.Create(_context, new GameSessionOptions
        {
            Server = new Uri("http://127.0.0.1:9"),
            ServerLink = () =>
            {
                // Reads the field when a link is opened, not when the session is built, so a
                // reconnect after a restart reaches the new host.
                var link = _server.CreateTransport();
                _links.Add(link);
                return link;
            },
            DataFolder = _folder,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = "Asha" },
        });
    }

    public void Dispose()
    {
        _session.Dispose();
        _server.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Null while no screen is loaded or the path is missing, so a wait can run across a screen
    /// change.
    /// </summary>
    private Element? Find(string path) => _session.Screens.Current?.Find(path);

    private void Click(string path) => Assert.True(Find(path)!.GetComponent<Button>()!.Press(), path);

    /// <summary>
    /// Steps 30 frames a second: the default 60 s is at most 1800 steps, and 30 s is 900.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what, double seconds = 60)
    {
        for (int frame = 0; frame < seconds * 30 && !condition(); frame++)
            _context.Loop.Step(1.0 / 30);
        Assert.True(condition(), what);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hand_cut_by_a_server_that_lost_its_tables_is_void_and_each_stake_comes_back(bool serverRestarts)
    {
        // Without a restart the server is out of reach past the table's time to live: she is a leaver.
        var profile = _session.Services.Profile;
        _session.Start();
        StepUntil(() => Find("PanelUseVideo")?.ActiveInHierarchy == true, "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");
        Click("Tables/ButtonStart");
        // A stored balance from before the game and a lower current one together mean that chips
        // are in the pot; cutting the link earlier would put no stake at risk.
        StepUntil(() => profile.GetMoneyBeforeGame() != 0 && profile.GetCurrentMoney() < profile.GetMoneyBeforeGame(), "Asha's boot");
        int before = profile.GetMoneyBeforeGame();
        // With 10300 before the game and 10200 now, staked would be 100: a void hand ends at
        // 10300, a lost one at 10200.
        int staked = before - profile.GetCurrentMoney();

        if (serverRestarts)
        {
            // The old host goes with its tables, and the new one has never heard of hers.
            _server.Dispose();
            _server = new InProcessRoomHost(_time);
        }
        else
        {
            // Set before the drop, so that no reconnect can succeed in between.
            _server.IsDown = true;
            _links[^1].Drop();
            // 32 * 30 steps of 1/30 s make 32 s of outage, which outlasts the table's time to
            // live.
            for (int frame = 0; frame < 32 * 30; frame++)
                _context.Loop.Step(1.0 / 30);
            _server.IsDown = false;
        }
        StepUntil(() => Find("PanelAfterGame")?.ActiveInHierarchy == true, "the result in the lobby");

        var result = Find("PanelAfterGame/TextMoney")!.GetComponent<Text>()!.Value;
        if (serverRestarts)
        {
            Assert.Equal("Hand called off: connection lost", result);
            Assert.Equal(before, profile.GetCurrentMoney());
            // The refund must also be in the stored save, not only in the profile in memory.
            Assert.Contains(before.ToString(System.Globalization.CultureInfo.InvariantCulture), _context.Preferences.GetString(PreferenceKeys.SavePlayer));
        }
        else
        {
            // The same server kept the table, which played on without her: her stake went to that hand.
            Assert.Equal(AfterGameTexts.ResultLine(-staked), result);
            Assert.Equal(before - staked, profile.GetCurrentMoney());
        }
        Assert.Null(profile.HandInDoubt);
    }

    [Fact]
    public void A_link_that_drops_and_comes_back_within_the_time_to_live_keeps_her_at_the_table_with_her_stake()
    {
        var profile = _session.Services.Profile;
        _session.Start();
        StepUntil(() => Find("PanelUseVideo")?.ActiveInHierarchy == true, "the video question");
        Click("PanelUseVideo/Panel/ButtonNo");
        Click("PanelDailyReward/Panel/ButtonCollect");
        Click("Tables/ButtonStart");
        StepUntil(() => profile.GetMoneyBeforeGame() != 0 && profile.GetCurrentMoney() < profile.GetMoneyBeforeGame(), "Asha's boot");
        var table = _session.Table!;
        int actor = _session.Rooms.LocalActorNumber;

        bool interrupted = false, rejoined = false;
        // Both handlers are attached before the drop, or the events could pass unseen.
        _session.Rooms.ConnectionInterrupted += _ => interrupted = true;
        _session.Rooms.Rejoined += () => rejoined = true;
        _links[^1].Drop();
        StepUntil(() => rejoined, "back in the room", 30);
        Assert.True(interrupted);
        // One more second gives a late result panel or table change the chance to show up before
        // the checks.
        _context.Loop.Step(1);

        // The same table object and actor number show that she resumed her seat and did not join
        // afresh.
        Assert.Same(table, _session.Table);
        Assert.Equal(actor, _session.Rooms.LocalActorNumber);
        // Written as "not true" because null, when the current screen has no such panel, is as
        // good as false.
        Assert.NotEqual(true, Find("PanelAfterGame")?.ActiveInHierarchy);
        Assert.Null(profile.HandInDoubt);
        var me = table.Controller.LocalPlayer!;
        Assert.Equal(me.playerData.Money, profile.GetCurrentMoney());
    }
}

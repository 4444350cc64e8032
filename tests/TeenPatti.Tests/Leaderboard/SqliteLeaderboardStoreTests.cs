/*
 * Exercises the SQLite leaderboard against real database files, and the offline service built on
 * top of it. xUnit creates a new instance for each test case, so each works in its own temporary
 * folder, deleted after the test has disposed its store. Post times are passed in by the store
 * tests, which makes the order of ties predictable.
 */
using TeenPatti.Client.Leaderboard;
using TeenPatti.Leaderboard;

namespace TeenPatti.Tests.Leaderboard;

public sealed class SqliteLeaderboardStoreTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2026, 3, 5, 10, 0, 0, TimeSpan.Zero);
    private readonly string _folder = Directory.CreateTempSubdirectory("leaderboard-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Fact]
    public void A_board_keeps_each_players_best_and_ranks_ties_by_who_got_there_first()
    {
        using var store = new SqliteLeaderboardStore(PathOf("a.db"));
        store.Post("world", "Asha", 12000, T0);
        store.Post("world", "Ravi", 15000, T0.AddSeconds(1));
        store.Post("world", "Meera", 12000, T0.AddSeconds(2));
        store.Post("world", "Asha", 9000, T0.AddSeconds(3)); // lower: kept at 12000
        store.Post("other", "Kiran", 99999, T0);

        // Asha and Meera share rank 2 at 12000, with Asha first because she posted at T0 and Meera
        // two seconds later. Asha's lower score afterwards changes neither her best nor her place.
        Assert.Equal([new(1, "Ravi", 15000), new(2, "Asha", 12000), new(2, "Meera", 12000)], store.Top("world", 10));
        Assert.Equal([new LeaderboardEntry(1, "Ravi", 15000)], store.Top("world", 1));
        Assert.Equal(new LeaderboardEntry(2, "Meera", 12000), store.Rank("world", "Meera"));
        Assert.Null(store.Rank("world", "Kiran"));
        Assert.Empty(store.Top("nobody", 10));
    }

    [Fact]
    public void Scores_survive_reopening_the_file_a_folder_is_made_and_requests_are_bounded()
    {
        string path = Path.Combine(_folder, "sub", "dir", "b.db");
        using (var store = new SqliteLeaderboardStore(path))
        {
            // Enough rows to exceed or at least reach MaxCount; with fewer, the request for 1000
            // could not show the cap.
            for (int i = 0; i < 150; i++)
                store.Post("world", "p" + i, i, T0);
        }
        using var reopened = new SqliteLeaderboardStore(path);

        Assert.Equal(SqliteLeaderboardStore.MaxCount, reopened.Top("world", 1000).Count);
        Assert.Empty(reopened.Top("world", -5));
        Assert.Equal(new LeaderboardEntry(1, "p149", 149), reopened.Rank("world", "p149"));
    }

    [Theory]
    [InlineData("Robert'); DROP TABLE scores;--")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("名前")]
    public void Names_are_data_never_statements(string name)
    {
        using var store = new SqliteLeaderboardStore(PathOf("c.db"));
        store.Post("world", "Asha", 100, T0);

        Assert.True(store.Post("world", name, 200, T0));

        // The name comes back character for character and Asha's earlier row is still there, so
        // nothing in the name was run as SQL.
        Assert.Equal([new(1, name, 200), new(2, "Asha", 100)], store.Top("world", 10));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("tab\there")]
    public void Blank_or_control_names_are_refused(string name)
    {
        using var store = new SqliteLeaderboardStore(PathOf("d.db"));

        Assert.False(store.Post("world", name, 1, T0));
        // The same bad text is refused as a board name too, and a 65-character player name is over
        // the length limit.
        Assert.False(store.Post(name, "Asha", 1, T0));
        Assert.False(store.Post("world", new string('x', 65), 1, T0));
        Assert.Empty(store.Top("world", 10));
    }

    [Fact]
    public void The_offline_service_posts_for_the_local_player_and_answers_on_the_game_thread()
    {
        using var store = new SqliteLeaderboardStore(PathOf("e.db"));
        // Stands for the game thread: callbacks wait here until the test runs them.
        var queued = new Queue<Action>();
        string name = "Asha";
        var service = new LocalLeaderboardService(store, () => name, TimeProvider.System, queued.Enqueue);
        bool? posted = null;
        LeaderboardScores? scores = null;

        service.ReportScore(10300, "world", ok => posted = ok);
        // The name changes before any callback has run, yet the first score must stay Asha's, so
        // the service takes the name when the report is made.
        name = "Ravi";
        service.ReportScore(500, "world", _ => { });
        service.LoadScores("world", 10, s => scores = s);
        // The nullable flag separates "not called yet" from a refusal; null here shows that the
        // callback was queued, not run inside ReportScore.
        Assert.Null(posted);
        while (queued.TryDequeue(out var next))
            next();

        Assert.True(posted);
        Assert.Equal([new(1, "Asha", 10300), new(2, "Ravi", 500)], scores!.Top);
        Assert.Equal(new LeaderboardEntry(2, "Ravi", 500), scores.Own);
    }
}

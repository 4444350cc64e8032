/*
 * Hosts the room server inside the test process, so that tests can reach it over real HTTP.
 * StartAsync makes a temporary folder, builds the app with its databases and keys in there, starts
 * it and publishes the address it was given. Tests then wait for network effects with UntilAsync,
 * which polls in real time. Disposal stops the server before deleting the folder, so each instance
 * must be disposed to leave nothing running.
 */
using Microsoft.AspNetCore.Builder;
using TeenPatti.RoomServer.Hosting;

namespace TeenPatti.Tests.Loopback;

/// <summary>The real room server (Kestrel, SignalR, leaderboard) on a free loopback port, with its own leaderboard file.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    public const string TokenSecret = "test-only-key-0123456789-abcdefghijklmnop";

    private readonly WebApplication _app;
    private readonly string _folder;

    private LoopbackServer(WebApplication app, Uri url, string folder)
    {
        _app = app;
        Url = url;
        _folder = folder;
    }

    public Uri Url { get; }

    /// <param name="settings">Settings over the test's own (keys like "Accounts:SignInAttemptsPerMinute").</param>
    public static async Task<LoopbackServer> StartAsync(IReadOnlyDictionary<string, string?>? settings = null)
    {
        string folder = Directory.CreateTempSubdirectory("roomserver-").FullName;
        var merged = new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Leaderboard:DatabasePath"] = Path.Combine(folder, "leaderboard.db"),
            ["Leaderboard:TokenSecret"] = TokenSecret,
            ["Accounts:DatabasePath"] = Path.Combine(folder, "accounts.db"),
            ["Accounts:KeyFolder"] = Path.Combine(folder, "keys"),
        };
        // The caller's settings go in last and win. Keys match by exact case here, so an override
        // must be spelled as above to replace an entry.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            merged[key] = value;
        // Port 0 lets the system pick a free port, so several servers can run side by side. The
        // real address is known only after StartAsync, which is why Urls is read afterwards;
        // Single throws unless there is exactly one.
        var app = RoomServerApp.Build(["--urls", "http://127.0.0.1:0"], merged);
        await app.StartAsync();
        return new LoopbackServer(app, new Uri(app.Urls.Single()), folder);
    }

    /// <summary>Waits, in bounded real time, for network work to show.</summary>
    public static async Task UntilAsync(Func<bool> condition, string what, Action? eachTurn = null, TimeSpan? limit = null)
    {
        // The condition is tested before the deadline, so it runs at least once even with a zero
        // limit. With eachTurn the caller drives work itself, so the pause is 1 ms instead of 10.
        var deadline = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(10));
        while (true)
        {
            eachTurn?.Invoke();
            if (condition())
                return;
            if (DateTime.UtcNow > deadline)
                Assert.Fail("Timed out waiting for " + what);
            await Task.Delay(eachTurn is null ? 10 : 1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await _app.StopAsync(timeout.Token);
        await _app.DisposeAsync();
        // Pooled SQLite connections keep the database files open, which can block the deletion
        // below. An IOException there is swallowed, so a leftover folder does not fail a test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

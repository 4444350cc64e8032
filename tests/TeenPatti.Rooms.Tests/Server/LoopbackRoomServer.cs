using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using TeenPatti.RoomServer.Hosting;
using TeenPatti.RoomServer.Relay;

namespace TeenPatti.Rooms.Tests.Server;

/// <summary>The real room server (Kestrel, SignalR) on a free loopback port, in this process.</summary>
public sealed class LoopbackRoomServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private readonly string accounts;

    private LoopbackRoomServer(WebApplication app, Uri url, string accounts)
    {
        this.app = app;
        Url = url;
        this.accounts = accounts;
    }

    public Uri Url { get; }

    public RoomRelay Relay => app.Services.GetRequiredService<RoomRelay>();

    public IServiceProvider Services => app.Services;

    /// <summary>Starts a server; <paramref name="settings"/> override appsettings.json (keys like "RoomServer:Limits:RateBurst").</summary>
    /// <param name="port">A fixed port (to start a server again where one was), or 0 for a free one.</param>
    public static async Task<LoopbackRoomServer> StartAsync(IReadOnlyDictionary<string, string?>? settings = null, int port = 0)
    {
        var merged = new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        };
        // Each server its own accounts file; the development keys are shared, as they would be on one machine.
        merged["Accounts:DatabasePath"] = Path.Combine(Path.GetTempPath(), $"accounts-{Guid.NewGuid():N}.db");
        merged["Accounts:KeyFolder"] = Path.Combine(Path.GetTempPath(), "teenpatti-test-keys");
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            merged[key] = value;
        var app = RoomServerApp.Build(["--urls", $"http://127.0.0.1:{port}"], merged);
        await app.StartAsync();
        var address = app.Urls.Single();
        return new LoopbackRoomServer(app, new Uri(address), merged["Accounts:DatabasePath"]!);
    }

    /// <summary>Stops the server as a restart would: every open connection is closed.</summary>
    public async Task StopAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await app.StopAsync(timeout.Token);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await StopAsync();
        }
        finally
        {
            await app.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (string file in new[] { accounts, accounts + "-wal", accounts + "-shm" })
                File.Delete(file);
        }
    }
}

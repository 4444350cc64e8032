using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Rooms.Client;

namespace TeenPatti.Tests.Loopback;

/// <summary>
/// One game with a profile folder of its own on the real room server on loopback, its clock paced to real time,
/// for tests that stop or restart the server under it.
/// </summary>
public abstract class OneGameOnLoopback : IAsyncLifetime
{
    private protected PacedClock Clock { get; } = new();
    private protected string Folder { get; }
    private protected LoopbackServer? Server { get; set; }
    private protected GameSession? Session { get; private set; }
    private protected GameContext? Context { get; private set; }

    private protected OneGameOnLoopback(string folderPrefix) => Folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    public async Task InitializeAsync() => Server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        Session?.Dispose();
        if (Server is not null)
            await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>The game, not started yet, its room links made by <paramref name="link"/>.</summary>
    private protected GameSession Create(int seed, string guest, Func<IRoomTransport> link)
    {
        Context = GameContext.CreateWithFiles(Clock.Time, new GameRandom(seed), Folder);
        Session = GameSession.Create(Context, new GameSessionOptions
        {
            Server = Server!.Url,
            ServerLink = link,
            DataFolder = Folder,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = guest },
        });
        return Session;
    }

    private protected Task Until(Func<bool> condition, string what, TimeSpan? limit = null) => LoopbackServer.UntilAsync(condition, what, () =>
    {
        Clock.Step();
        Context!.Loop.RunFrame();
    }, limit ?? TimeSpan.FromSeconds(30));

    private protected Element? Find(string path) => Session!.Screens.Current?.Find(path);

    private protected bool Shows(string path) => Find(path)?.ActiveInHierarchy == true;

    private protected void Click(string path) => Assert.True(Find(path)!.GetComponent<Button>()!.Press(), path);
}

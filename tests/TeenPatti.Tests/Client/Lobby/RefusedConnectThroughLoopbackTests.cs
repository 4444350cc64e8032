using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Client.SignIn;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>
/// Two games on the real room server on loopback, the second turned away at its connect: for a player already
/// connected (its guest key in use) and for a name already at the table, the game says which in its own words.
/// </summary>
public sealed class RefusedConnectThroughLoopbackTests : IAsyncLifetime
{
    private readonly PacedClock _clock = new();
    private readonly List<(GameContext Context, GameSession Session, string Folder)> _games = [];
    private LoopbackServer? _server;

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync();
    }

    public async Task DisposeAsync()
    {
        foreach (var game in _games)
            game.Session.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var game in _games)
            Directory.Delete(game.Folder, recursive: true);
    }

    private GameSession Start(string name, string? guestKeyFrom = null)
    {
        string folder = Directory.CreateTempSubdirectory("refused-").FullName;
        if (guestKeyFrom is not null)
            File.Copy(Path.Combine(guestKeyFrom, GuestKeyFile.FileName), Path.Combine(folder, GuestKeyFile.FileName));
        var context = GameContext.CreateWithFiles(_clock.Time, new GameRandom(_games.Count + 1), folder);
        var session = GameSession.Create(context, new GameSessionOptions
        {
            Server = _server!.Url,
            DataFolder = folder,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            Lobby = new LobbySettings { GuestName = name },
        });
        _games.Add((context, session, folder));
        session.Start();
        return session;
    }

    private Task Until(Func<bool> condition, string what) => LoopbackServer.UntilAsync(condition, what, () =>
    {
        _clock.Step();
        foreach (var game in _games)
            game.Context.Loop.RunFrame();
    }, TimeSpan.FromSeconds(30));

    private static Element? Find(GameSession session, string path) => session.Screens.Current?.Find(path);

    private static bool Shows(GameSession session, string path) => Find(session, path)?.ActiveInHierarchy == true;

    private static string TextOf(GameSession session, string path) => Find(session, path)?.GetComponent<Text>()?.Value ?? "";

    private static bool InLobby(GameSession session) => session.Rooms.InLobby && session.Game.Lobby?._isReceivedRoom == true;

    [Fact]
    public async Task A_player_connected_already_is_told_so_and_gets_in_once_the_other_game_has_gone()
    {
        var first = Start("Asha");
        await Until(() => InLobby(first), "the first game in the lobby");

        // The same guest key (a copied profile folder), under another name: the server refuses it before the upgrade.
        var second = Start("Ravi", guestKeyFrom: _games[0].Folder);
        await Until(() => Shows(second, "PanelConnectionLost")
                          && TextOf(second, "PanelConnectionLost/Panel/Text").StartsWith("You are already playing in another window, retrying in ", StringComparison.Ordinal),
            "the already-playing line");
        Assert.False(second.Rooms.IsConnected);

        first.Dispose();
        _games.RemoveAt(0);
        await Until(() => InLobby(second), "the second game in once the first has gone");
    }

    [Fact]
    public async Task A_name_already_at_the_table_sends_the_player_back_to_choose_another()
    {
        var first = Start("Asha");
        await Until(() => InLobby(first), "the first game in the lobby");

        var second = Start("Asha");
        await Until(() => second.Screens.CurrentIndex == GameScreenFiles.LaunchScreen
                          && TextOf(second, "TextStatus") == "The name Asha is already at the table: choose another",
            "the launch screen saying the name is taken");
        Assert.False(Shows(second, "PanelConnectionLost"));

        // Another name goes in at once: no wait left over from the refusal.
        second.Game.Launch!.SignInAsGuest("Ravi");
        await Until(() => InLobby(second), "the second game in under another name");
        Assert.Equal("Ravi", second.Rooms.Nickname);
    }
}

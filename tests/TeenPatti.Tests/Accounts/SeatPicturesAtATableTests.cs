using Microsoft.Playwright;
using SkiaSharp;
using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Client.SignIn;
using TeenPatti.Framework;
using TeenPatti.Framework.UI;
using TeenPatti.Tests.Loopback;

namespace TeenPatti.Tests.Accounts;

/// <summary>
/// Two headless games through the room server on loopback, each player signed up in the browser from his game's
/// sign-in button: the lobby shows each one's name and picture, and at the table each seat shows its player's.
/// </summary>
public sealed class SeatPicturesAtATableTests(BrowserRig rig) : IClassFixture<BrowserRig>, IAsyncLifetime
{
    private readonly PacedClock _clock = new();
    private readonly List<(GameSession Session, GameContext Context, string Folder)> _games = [];
    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var (session, _, folder) in _games)
        {
            session.Dispose();
            Directory.Delete(folder, recursive: true);
        }
        await _server.DisposeAsync();
    }

    private GameSession Launch(IPage page)
    {
        string folder = Directory.CreateTempSubdirectory("profile-").FullName;
        var context = GameContext.CreateWithFiles(_clock.Time, new GameRandom(_games.Count + 1), folder);
        var session = GameSession.Create(context, new GameSessionOptions
        {
            Server = _server.Url,
            DataFolder = folder,
            LinkPort = null,
            Clipboard = new MemoryClipboard(),
            Quit = () => { },
            OpenId = new OpenIdSettings { Issuer = _server.Url, PictureUrl = OpenIdSettings.BuiltInPictureUrl(_server.Url) },
            OpenBrowser = address =>
            {
                _ = page.GotoAsync(address.AbsoluteUri);
                return true;
            },
        });
        _games.Add((session, context, folder));
        session.Start();
        return session;
    }

    private Task Until(Func<bool> condition, string what, double frameSeconds = 1.0 / 30) => LoopbackServer.UntilAsync(condition, what, () =>
    {
        // Game time runs at most 25 times faster than real time, so a busy machine's slower answers from the
        // server never look like a silent server to the clients' keep-alive.
        _clock.Step(frameSeconds);
        foreach (var game in _games)
            game.Context.Loop.RunFrame();
    }, limit: TimeSpan.FromSeconds(60));

    private static Element? Find(GameSession game, string path) => game.Screens.Current?.Find(path);

    private static void Click(GameSession game, string path) => Assert.True(Find(game, path)!.GetComponent<Button>()!.Press(), path);

    private async Task SignUpFromTheGame(GameSession game, IPage page, string name, SKColor colour)
    {
        await Until(() => Find(game, "PanelLogin/ButtonSignIn")?.GetComponent<Button>()?.IsClickable == true && !Find(game, "PanelLoad")!.ActiveInHierarchy,
            name + "'s sign-in button");
        Click(game, "PanelLogin/ButtonSignIn");
        await Until(() => Find(game, "PanelBrowser")!.ActiveInHierarchy, "Continue in your browser");
        await page.WaitForURLAsync("**/accounts/signin**");
        await page.ClickAsync("#signup");
        await page.FillAsync("#email", $"{name}-{Guid.NewGuid():N}@example.test");
        await page.FillAsync("#password", "correct horse battery");
        await page.FillAsync("#displayName", name);
        await page.SetInputFilesAsync("#picture", new FilePayload { Name = "me.png", MimeType = "image/png", Buffer = BrowserRig.Png(90, 90, colour) });
        await page.ClickAsync("#submit");
        await Until(() => Find(game, "PanelUseVideo")?.ActiveInHierarchy == true, name + "'s lobby");
        Click(game, "PanelUseVideo/Panel/ButtonNo");
        Click(game, "PanelDailyReward/Panel/ButtonCollect");
    }

    private static SKColor Centre(ITextureHandle? texture)
    {
        var picture = Assert.IsType<EncodedPicture>(texture);
        using var bitmap = SKBitmap.Decode(picture.Data);
        return bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2);
    }

    [Fact]
    public async Task Each_game_shows_both_signed_in_players_with_their_pictures()
    {
        var meeraPage = await rig.Browser.NewPageAsync();
        var raviPage = await rig.Browser.NewPageAsync();
        var meera = Launch(meeraPage);
        var ravi = Launch(raviPage);
        await SignUpFromTheGame(meera, meeraPage, "Meera", SKColors.Red);
        await SignUpFromTheGame(ravi, raviPage, "Ravi", SKColors.Blue);

        Assert.Equal("Meera", meera.Services.Profile.GetCurrentNamey());
        Assert.Equal(SKColors.Red, Centre(meera.Services.RunState.Avatar));
        Assert.Equal(SKColors.Blue, Centre(ravi.Services.RunState.Avatar));
        Assert.NotEqual(meera.Services.Profile.GetFacebookId(), ravi.Services.Profile.GetFacebookId());

        Click(meera, "Tables/ButtonStart");
        await Until(() => meera.Table is not null, "Meera's table");
        await Until(() => ravi.Rooms.RoomList.Count == 1, "Meera's room in Ravi's list");
        Click(ravi, "Tables/ButtonStart");
        await Until(() => ravi.Table is not null, "Ravi's table");

        var expected = new Dictionary<string, SKColor> { ["Meera"] = SKColors.Red, ["Ravi"] = SKColors.Blue };
        foreach (var game in new[] { meera, ravi })
        {
            await Until(() => expected.Keys.All(name => SeatOf(game, name)?.GetAvatarPlayer(0).Sprite?.Texture is EncodedPicture),
                "both pictures at the table");
            foreach (var (name, colour) in expected)
            {
                var seat = SeatOf(game, name)!;
                Assert.Equal(colour, Centre(seat.GetAvatarPlayer(0).Sprite!.Texture));
                Assert.Same(seat.GetAvatarPlayer(0).Sprite, seat.GetAvatarFilled(0).Sprite);
            }
        }
    }

    private static TeenPatti.Client.Table.PlayerUI? SeatOf(GameSession game, string name) =>
        game.Table?.Screen.SeatViews.FirstOrDefault(seat => seat.currentPlayer?.playerData.NamePlayer == name);
}

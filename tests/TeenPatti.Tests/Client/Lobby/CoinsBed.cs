using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Client.Ads;
using TeenPatti.Client.Lobby;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>
/// One client on the lobby screen, drawn headless: the main menu and the coin shop on it, the house ads over it,
/// everything on a virtual clock. Clicks go through the input router at the element's centre, as the window's would.
/// </summary>
internal sealed class CoinsBed : IDisposable
{
    public CoinsBed(HouseAdsOptions? options = null, Action<PlayerSave>? profileSetup = null, Func<ITextureHandle?>? avatar = null)
    {
        Logger = new FakeLogger();
        Context = new GameContext(Time, new TeenPatti.Framework.Threading.GameLoop(Time), new GameRandom(1), Preferences, new SingleLoggerFactory(Logger));
        Profile = Context.Profiles.Create(Preferences);
        profileSetup?.Invoke(Profile);
        Screen = LayoutFiles.Load("lobby.json").Root;
        // The lobby takes its loading cover down once it has the room list.
        Screen.FindByName("PanelLoad")?.SetActive(false);
        ShopLayout = LayoutFiles.Load(ShopCoin.LayoutFileName);
        Ads = HouseAds.FromAssets(Context, options ?? new HouseAdsOptions(), () => Screen);
        Router = new InputRouter(() => Screen, new MemoryClipboard());
        (Menu, Shop) = ShopCoinSetup.ForLobby(Screen, Context, Profile, Ads, avatar, ShopLayout);
    }

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
    public MemoryPreferences Preferences { get; } = new();
    public FakeLogger Logger { get; }
    public GameContext Context { get; }
    public PlayerSave Profile { get; }
    public Element Screen { get; set; }
    public LoadedLayout ShopLayout { get; }
    public HouseAds Ads { get; }
    public InputRouter Router { get; }
    public MainMenuUI Menu { get; }
    public ShopCoin Shop { get; }

    public int ShopCount => Preferences.GetInt(PreferenceKeys.ShopCoinsShowAdCount, -1);

    public void Step(double seconds) => Context.Loop.Step(seconds, 30);

    /// <summary>Presses and releases the pointer over the element's centre; false when no click was taken.</summary>
    public bool Click(Element element)
    {
        var button = element.GetComponent<Button>() ?? throw new ArgumentException(element.Path + " is no button");
        int before = ClickCount;
        void Count() => ClickCount++;
        button.OnClick.AddListener(Count);
        try
        {
            var at = element.WorldRect.Center;
            Router.PointerMove(at);
            Router.PointerDown(at);
            Router.PointerUp(at);
        }
        finally
        {
            button.OnClick.RemoveListener(Count);
        }
        return ClickCount > before;
    }

    private int ClickCount { get; set; }

    public bool Click(Button button) => Click(button.Element);

    /// <summary>Opens the shop with its button on the money bar.</summary>
    public void OpenShop() => Assert.True(Click(Shop.openButton!), "the shop's button took no click");

    public void CloseShop() => Assert.True(Click(Shop.closeButton), "the shop's close button took no click");

    /// <summary>Closes the interstitial on the screen, if one is up.</summary>
    public bool CloseInterstitial() => Ads.Showing is InterstitialOverlay ad && Click(ad.CloseButton);

    /// <summary>Taps free coins, lets the clip play out and closes its end card.</summary>
    public void WatchVideo()
    {
        Assert.True(Click(Shop.freeCoinsButton), "free coins took no click");
        var video = Assert.IsType<RewardedVideoOverlay>(Ads.Showing);
        Step(Ads.Options.RewardedVideoSeconds + 0.1);
        Assert.True(video.IsWatched);
        Assert.True(Click(video.CloseButton));
        Assert.Null(Ads.Showing);
    }

    public IEnumerable<string> Lines(LogLevel level) =>
        Logger.Collector.GetSnapshot().Where(r => r.Level == level).Select(r => r.Message);

    public void Dispose() => Ads.Dispose();

    private sealed class SingleLoggerFactory(ILogger logger) : ILoggerFactory
    {
        public ILogger CreateLogger(string categoryName) => logger;
        public void AddProvider(ILoggerProvider provider) { }
        public void Dispose() { }
    }
}

using Microsoft.Extensions.Logging;
using TeenPatti.Client.Ads;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Rules;

namespace TeenPatti.Client.Lobby;

/// <summary>
/// The coin shop panel, on the main menu or on the table screen. Its free-coins button plays a rewarded video and
/// credits <see cref="RewardCoins"/> for each one watched to the end; every second showing of the panel plays an
/// interstitial when one is ready. After a credit it refreshes whichever balance the screen shows.
/// </summary>
public sealed class ShopCoin : IDisposable
{
    /// <summary>Coins for one watched video; the amount the ad network reports is not used.</summary>
    public const int RewardCoins = 1000;

    public const string LayoutFileName = "shop.json";
    public const string PanelTemplate = "ShopCoin";
    public const string OpenButtonTemplate = "ButtonShop";
    public const string FreeCoinsPath = "Panel/ButtonFreeCoins";
    public const string ClosePath = "Panel/ButtonClose";

    private readonly GameContext _context;
    private readonly ILogger _log;
    private readonly PlayerSave _profile;
    private readonly IAdNetwork _ads;
    private readonly Func<MainMenuUI?> _mainMenu;
    private readonly Func<LocalPlayerPun?> _tableControls;
    private bool _adsFetched;
    private bool _disposed;

    /// <param name="context">The client's services: the preferences store holds the showing count.</param>
    /// <param name="profile">The live profile, credited with the rewards.</param>
    /// <param name="ads">The ad network.</param>
    /// <param name="panel">The shop's panel, with its free-coins and close buttons.</param>
    /// <param name="mainMenu">The main menu's controller when the current screen has one.</param>
    /// <param name="tableControls">The table's local controls when the current screen has them.</param>
    /// <param name="openButton">The button that opens the shop, if it has one.</param>
    public ShopCoin(GameContext context, PlayerSave profile, IAdNetwork ads, Element panel,
        Func<MainMenuUI?> mainMenu, Func<LocalPlayerPun?> tableControls, Button? openButton = null)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _profile = profile ?? throw new ArgumentNullException(nameof(profile));
        _ads = ads ?? throw new ArgumentNullException(nameof(ads));
        Panel = panel ?? throw new ArgumentNullException(nameof(panel));
        _mainMenu = mainMenu ?? throw new ArgumentNullException(nameof(mainMenu));
        _tableControls = tableControls ?? throw new ArgumentNullException(nameof(tableControls));
        _log = context.LoggerFactory.CreateLogger<ShopCoin>();
        freeCoinsButton = ScreenElements.Child<Button>(panel, FreeCoinsPath);
        closeButton = ScreenElements.Child<Button>(panel, ClosePath);
        freeCoinsButton.OnClick.AddListener(FreeCoins);
        closeButton.OnClick.AddListener(Hide);
        this.openButton = openButton;
        openButton?.OnClick.AddListener(Show);
        Panel.AddComponent(new ClosesOnEscape(Hide));
        Panel.SetActive(false);
    }

    /// <summary>
    /// Puts the shop on a screen: its panel (the screen's own "ShopCoin", else a copy of the template) and the
    /// button that opens it (the screen's own "ButtonShop", else a copy beside the money bar).
    /// </summary>
    public static ShopCoin Attach(Element screen, LoadedLayout shopLayout, GameContext context, PlayerSave profile,
        IAdNetwork ads, Func<MainMenuUI?> mainMenu, Func<LocalPlayerPun?> tableControls)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(shopLayout);
        var panel = screen.FindByName(PanelTemplate) ?? Copy(shopLayout, PanelTemplate, screen);
        var open = screen.FindByName(OpenButtonTemplate)
            ?? Copy(shopLayout, OpenButtonTemplate, screen.FindByName("CoinBarPlayer") ?? screen.FindByName("CoinBar") ?? screen);
        var button = open.GetComponent<Button>() ?? throw new LayoutException(screen.Path, open.Name, "the shop's open button needs a Button");
        return new ShopCoin(context, profile, ads, panel, mainMenu, tableControls, button);
    }

    public Element Panel { get; }

    public Button freeCoinsButton;
    public Button closeButton;

    /// <summary>The button that opens the shop, when it has one (<see cref="Attach"/> always places one).</summary>
    public readonly Button? openButton;

    /// <summary>The panel is up and listening to the ad network.</summary>
    public bool IsShown { get; private set; }

    /// <summary>Shows the panel: listens to the ad network until hidden, counts the showing and plays an
    /// interstitial on every second one. Showing a panel already up changes nothing.</summary>
    public void Show()
    {
        if (IsShown || _disposed)
            return;
        IsShown = true;
        Panel.SetActive(true);
        Panel.SetAsLastSibling();
        _ads.DidCloseInterstitial += OndDidCloseInterstitialHandler;
        _ads.DidCompleteRewardedVideo += OnDidCompleteRewardedVideoHandler;

        var prefs = _context.Preferences;
        int count = SaturatingMath.Add(prefs.GetInt(PreferenceKeys.ShopCoinsShowAdCount, 0), 1);
        _log.LogWarning("__showAdCount now: {Count}", count);
        if (count >= 2)
        {
            _log.LogWarning("show interstitial");
            if (_ads.HasInterstitial(AdLocation.HomeScreen))
            {
                count = 0;
                _ads.ShowInterstitial(AdLocation.HomeScreen);
            }
            else
            {
                // The count stays, so the next showing tries again.
                _ads.CacheInterstitial(AdLocation.HomeScreen);
            }
        }
        prefs.SetInt(PreferenceKeys.ShopCoinsShowAdCount, count);
        prefs.Save();
        FetchFirstAds();
    }

    /// <summary>Hides the panel and stops listening, so a video completed later is not credited here.</summary>
    public void Hide()
    {
        if (!IsShown)
            return;
        IsShown = false;
        _ads.DidCloseInterstitial -= OndDidCloseInterstitialHandler;
        _ads.DidCompleteRewardedVideo -= OnDidCompleteRewardedVideoHandler;
        Panel.SetActive(false);
    }

    /// <summary>
    /// The shop leaves with its screen: it stops listening and its buttons do nothing more. The ad network outlives
    /// screens, so a shop whose screen was replaced while it was up would otherwise credit the next video too.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Hide();
        _disposed = true;
        freeCoinsButton.OnClick.RemoveListener(FreeCoins);
        closeButton.OnClick.RemoveListener(Hide);
        openButton?.OnClick.RemoveListener(Show);
    }

    /// <summary>The first showing fetches the first interstitial and rewarded video.</summary>
    private void FetchFirstAds()
    {
        if (_adsFetched)
            return;
        _adsFetched = true;
        _ads.CacheInterstitial(AdLocation.HomeScreen);
        _ads.CacheRewardedVideo(AdLocation.HomeScreen);
    }

    /// <summary>The free-coins button.</summary>
    public void FreeCoins() => ShowRewardedVideo();

    /// <summary>Plays a rewarded video when one is ready; otherwise asks for one, and the player may tap again.</summary>
    public void ShowRewardedVideo()
    {
        if (_ads.HasRewardedVideo(AdLocation.HomeScreen))
        {
            _log.LogWarning("showing rewarded video!");
            _ads.ShowRewardedVideo(AdLocation.HomeScreen);
        }
        else
        {
            _log.LogError("Error: reward video not ready!");
            _ads.CacheRewardedVideo(AdLocation.HomeScreen);
        }
    }

    /// <summary>
    /// Credits coins to the profile (which stores it) and shows the new balance. At the table the local player's
    /// seat record is credited too: its next payment stores its own balance over the profile's, which would
    /// otherwise lose the reward.
    /// </summary>
    public void GiveReward(int _addMoney)
    {
        _profile.SaveNewMoney(SaturatingMath.Add(_profile.GetCurrentMoney(), _addMoney));
        var controls = _tableControls();
        if (controls?.playerManager is { } me)
        {
            // Through the room, so the master deals him in again once he can pay the boot.
            me.AddMoneyForAll(_addMoney);
            if (controls.SeatView() is PlayerUI seatView)
                ShowSeatMoney(seatView, me.playerData.Money);
        }
        if (_mainMenu() is { } menu)
            menu.RefreshMoneyUI();
        else
            controls?.RefreshMoneyTopBar();
    }

    /// <summary>An interstitial closed: fetch the next one.</summary>
    public void OndDidCloseInterstitialHandler(string location) => _ads.CacheInterstitial(AdLocation.HomeScreen);

    /// <summary>A rewarded video was watched to its end: credit the reward and fetch the next video.</summary>
    public void OnDidCompleteRewardedVideoHandler(string location, int reward)
    {
        GiveReward(RewardCoins);
        _ads.CacheRewardedVideo(AdLocation.HomeScreen);
    }

    /// <summary>The local player's own seat shows the credited balance too, in each of its layouts.</summary>
    private static void ShowSeatMoney(PlayerUI seatView, int money)
    {
        var text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int k = 0; k < PlayerUI.SlotCount && k < seatView.Element.ChildCount; k++)
            seatView.GetMoney(k).Value = text;
    }

    private static Element Copy(LoadedLayout layout, string template, Element parent)
    {
        if (!layout.Templates.TryGetValue(template, out var source))
            throw new ArgumentException($"{layout.Source} has no template '{template}'", nameof(layout));
        var copy = Element.Instantiate(source, parent);
        copy.Name = template;
        return copy;
    }
}

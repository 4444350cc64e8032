/*
 * Follows the coin shop and menu through screen loads on a headless client. CoinScreens reacts to
 * the screen manager's loads: a lobby load builds a menu and a shop, while a table has no shop
 * until AttachTable is called. WatchOne earns a reward through whichever shop it is given, so the
 * balance shows which shops still work.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Client.Ads;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>The coins following the client's screens as they load: lobby, table, lobby again.</summary>
public class CoinScreensTests
{
    private readonly GameContext _context = GameContext.CreateInMemory(new FakeTimeProvider(), 5);
    private readonly ScreenManager _screens;
    private readonly HouseAds _ads;

    public CoinScreensTests()
    {
        var folder = Path.GetDirectoryName(LayoutFiles.Find("lobby.json"))!;
        _screens = new ScreenManager(new LayoutLoader(), GameScreenFiles.DefaultFiles(folder));
        // Interstitials are off so that none gets in the way of the videos. The screen is looked
        // up at each call, which lets one provider follow every screen change.
        _ads = HouseAds.FromAssets(_context, new HouseAdsOptions { CacheSeconds = 0, InterstitialsReady = false }, () => _screens.Current?.Root);
    }

    /// <summary>
    /// Earns one reward from start to end. The 0.1 s step lets the instant fetch finish, and 5.1 s
    /// has to outlast the default clip, or there would be no end card to close. The shop must
    /// belong to the current screen.
    /// </summary>
    private void WatchOne(ShopCoin shop)
    {
        shop.Show();
        _context.Loop.Step(0.1);
        shop.FreeCoins();
        _context.Loop.Step(5.1);
        // The end card says what the video earned: the shop's reward.
        Assert.Equal("+1,000 coins", _ads.Showing!.Root.Find("EndCard/Box/TextAmount")!.GetComponent<Text>()!.Value);
        Assert.True(((RewardedVideoOverlay)_ads.Showing!).CloseButton.Press());
        shop.Hide();
    }

    [Fact]
    public void A_table_controller_that_hears_of_the_load_first_keeps_the_shop_it_attached()
    {
        ShopCoin? attached = null;
        CoinScreens? coins = null;
        // The game's screens tell the table controller before the coins: it attaches the shop from that event.
        _screens.ScreenLoaded += screen =>
        {
            if (screen.Index == GameScreenFiles.TableScreen)
                attached = coins!.AttachTable(new TableScreen(screen.Root, _context));
        };
        // Created after the handler above is added, so its own handling of the load runs second.
        // It must drop a shop left from an earlier screen but keep the one just attached. The
        // handler can use the variable because no screen is loaded before this line.
        using var owned = coins = new CoinScreens(_context, _screens, _ads);

        _screens.LoadScreen(GameScreenFiles.TableScreen);

        Assert.NotNull(attached);
        Assert.Same(attached, coins.Shop);
        Assert.True(attached!.openButton!.Press());
        Assert.True(attached.IsShown);
    }

    [Fact]
    public void Each_lobby_load_counts_a_showing_and_gets_a_fresh_shop_and_a_table_gets_its_own()
    {
        using var coins = new CoinScreens(_context, _screens, _ads);
        var profile = _context.Profiles.Create(_context.Preferences);
        _screens.LoadScreen(GameScreenFiles.LobbyScreen);
        var firstShop = coins.Shop!;
        Assert.Equal("10000", coins.Menu!.monetPlayer.Value);
        WatchOne(firstShop);
        Assert.Equal("11000", coins.Menu.monetPlayer.Value);

        var tableScreen = _screens.LoadScreen(GameScreenFiles.TableScreen);
        Assert.Null(coins.Shop);
        var tableShop = coins.AttachTable(new TableScreen(tableScreen.Root, _context));
        // The lobby's shop went with its screen: it no longer opens nor credits.
        firstShop.openButton!.Press();
        Assert.False(firstShop.IsShown);
        WatchOne(tableShop);
        // 10,000 at the start, 1,000 from the lobby's video and 1,000 from the table's; the old
        // lobby shop added nothing.
        Assert.Equal(12_000, profile.GetCurrentMoney());

        _screens.LoadScreen(GameScreenFiles.LobbyScreen);
        // Two lobby loads are counted; the table load between them is not.
        Assert.Equal(2, _context.Preferences.GetInt(PreferenceKeys.MainMenuShowAdCount));
        Assert.NotSame(firstShop, coins.Shop);
        Assert.Equal("12000", coins.Menu!.monetPlayer.Value);
        WatchOne(coins.Shop!);
        Assert.Equal(13_000, profile.GetCurrentMoney());
    }
}

/*
 * Runs the coin shop, main menu and rewarded video together over in-memory services, following the
 * player from lobby to table and back. The constructor builds the screen manager and ads around
 * one context, and the test's CoinScreens reacts as that manager loads screens. Time moves only
 * when the test steps the context's loop, so the order of steps is part of the scenario. Each
 * watched video adds 1,000 to the same profile, which lets the running balance show which shop was
 * credited.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Lobby;
using TeenPatti.Platform;
using TeenPatti.Platform.Ads;
using TeenPatti.Platform.UI;
using TeenPatti.Profile;
using TeenPatti.UI.Table;

namespace TeenPatti.Tests.Lobby;

/// <summary>The coins following the client's screens as they load: lobby, table, lobby again.</summary>
public class CoinScreensTests
{
    private readonly GameContext _context = GameContext.CreateInMemory(new FakeTimeProvider(), 5);
    private readonly ScreenManager _screens;
    private readonly HouseAds _ads;

    public CoinScreensTests()
    {
        var folder = Path.GetDirectoryName(LayoutFiles.Find("lobby.json"))!;
        _screens = new ScreenManager(new LayoutLoader(), ScreenManager.DefaultFiles(folder));
        // The root is passed as a function because no screen is loaded yet and the current one
        // changes during the test.
        _ads = HouseAds.FromAssets(_context, new HouseAdsOptions { CacheSeconds = 0, InterstitialsReady = false }, () => _screens.Current?.Root);
    }

    private void WatchOne(ShopCoin shop)
    {
        // The shop must be shown before its free coins are asked for. The loop is then stepped 5.1
        // s, after which the close button has to accept the press, or the assert fails.
        shop.Show();
        _context.Loop.Step(0.1);
        shop.FreeCoins();
        _context.Loop.Step(5.1);
        Assert.True(((RewardedVideoOverlay)_ads.Showing!).CloseButton.Press());
        shop.Hide();
    }

    [Fact]
    public void Each_lobby_load_counts_a_showing_and_gets_a_fresh_shop_and_a_table_gets_its_own()
    {
        using var coins = new CoinScreens(_context, _screens, _ads);
        var profile = _context.Profiles.Create(_context.Preferences);
        _screens.LoadScreen(ScreenManager.LobbyScreen);
        var firstShop = coins.Shop!;
        Assert.Equal("10000", coins.Menu!.monetPlayer.Value);
        WatchOne(firstShop);
        Assert.Equal("11000", coins.Menu.monetPlayer.Value);

        var tableScreen = _screens.LoadScreen(ScreenManager.TableScreen);
        // Loading the table clears the lobby's shop, and the table has none until AttachTable
        // makes it.
        Assert.Null(coins.Shop);
        var tableShop = coins.AttachTable(new TableScreen(tableScreen.Root, _context));
        // The lobby's shop went with its screen: it no longer opens nor credits.
        firstShop.openButton!.Press();
        Assert.False(firstShop.IsShown);
        WatchOne(tableShop);
        // 10,000 at the start, 11,000 after the lobby video, 12,000 now: the press on the old shop
        // added nothing.
        Assert.Equal(12_000, profile.GetCurrentMoney());

        _screens.LoadScreen(ScreenManager.LobbyScreen);
        // Two lobby loads make two showings; the table load between them does not count.
        Assert.Equal(2, _context.Preferences.GetInt(PreferenceKeys.MainMenuShowAdCount));
        Assert.NotSame(firstShop, coins.Shop);
        Assert.Equal("12000", coins.Menu!.monetPlayer.Value);
        WatchOne(coins.Shop!);
        Assert.Equal(13_000, profile.GetCurrentMoney());
    }
}

/*
 * Attaches the shop and the ads to the shipped lobby and table layouts and works them by pointer
 * position instead of pressing buttons directly. Clicks pass through an InputRouter over the
 * screen's root, so a button that is covered, or drawn in the wrong place, fails the test. One
 * pass opens the shop, watches a video, closes both, and opens the shop again for the
 * interstitial.
 */
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Client.Ads;
using TeenPatti.Client.Lobby;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>The shop's and the ads' templates laid on the real lobby and table layouts, clicked where they are drawn.</summary>
public class ShopLayoutTests
{
    /// <summary>
    /// True only if this very button's click event fired for a press and release at the centre of
    /// its drawn rectangle; a click taken by something above it gives false. The listener is
    /// removed again because the same button may be clicked more than once.
    /// </summary>
    private static bool ClickAt(InputRouter router, Element element)
    {
        var button = element.GetComponent<Button>()!;
        bool clicked = false;
        void Mark() => clicked = true;
        button.OnClick.AddListener(Mark);
        var at = element.WorldRect.Center;
        router.PointerDown(at);
        router.PointerUp(at);
        button.OnClick.RemoveListener(Mark);
        return clicked;
    }

    [Theory]
    [InlineData("lobby.json", "CoinBar")]
    [InlineData("table.json", "CoinBarPlayer")]
    public void On_each_screen_the_shop_opens_from_the_money_bar_and_its_buttons_and_the_ads_take_clicks(string screenFile, string moneyBar)
    {
        var time = new FakeTimeProvider();
        var context = GameContext.CreateInMemory(time, 3);
        var profile = context.Profiles.Create(context.Preferences);
        var root = LayoutFiles.Load(screenFile).Root;
        // The lobby takes its loading cover down once it has the room list.
        root.FindByName("PanelLoad")?.SetActive(false);
        using var ads = HouseAds.FromAssets(context, new HouseAdsOptions { CacheSeconds = 0 }, () => root);
        var shop = ShopCoin.Attach(root, LayoutFiles.Load(ShopCoin.LayoutFileName), context, profile, ads, () => null, () => null);
        var router = new InputRouter(() => root, new MemoryClipboard());

        // The parent's name tells that the shop found this screen's own money bar, which is named
        // differently in the two layouts.
        Assert.Equal(moneyBar, shop.openButton!.Element.Parent!.Name);
        Assert.True(ClickAt(router, shop.openButton.Element));
        Assert.True(shop.IsShown);
        // With CacheSeconds at 0, one short step is enough for the video to be ready.
        context.Loop.Step(0.1);
        Assert.True(ClickAt(router, shop.freeCoinsButton.Element));
        var video = Assert.IsType<RewardedVideoOverlay>(ads.Showing);
        // Just past the end of the video, so that it counts as watched before it is closed.
        context.Loop.Step(5.1);
        Assert.True(ClickAt(router, video.CloseButton.Element));
        // The starting 10,000 and one reward of 1,000.
        Assert.Equal(11_000, profile.GetCurrentMoney());
        Assert.True(ClickAt(router, shop.closeButton.Element));
        Assert.False(shop.Panel.ActiveSelf);

        // An interstitial is due on every second showing, which this is; the first opened the shop
        // alone.
        Assert.True(ClickAt(router, shop.openButton.Element));
        var interstitial = Assert.IsType<InterstitialOverlay>(ads.Showing);
        Assert.True(ClickAt(router, interstitial.CloseButton.Element));
        Assert.Null(ads.Showing);
    }
}

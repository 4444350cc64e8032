/*
 * Exercises the coin shop through a CoinsBed, which holds the shop, the house ads, the profile and
 * the lobby menu on one stepped clock. The first tests follow the saved showing count that decides
 * when an interstitial is due. The others follow rewarded videos: a credit needs a video watched
 * to its end while the shop is up, and is given once. The ad options set how soon a requested ad
 * arrives, so the seconds passed to Step decide whether one is ready.
 */
using Microsoft.Extensions.Logging;
using TeenPatti.Client.Ads;
using TeenPatti.Client.Lobby;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>The coin shop on the lobby screen: its showing count, interstitials, rewarded videos and credits.</summary>
public class ShopCoinTests
{
    /// <summary>Opens and closes the shop once, closing any interstitial it brought up; true when one came.</summary>
    private static bool OpenAndClose(CoinsBed bed)
    {
        bed.OpenShop();
        bool interstitial = bed.CloseInterstitial();
        // Time for a requested ad to arrive before the next showing; it has to exceed the
        // CacheSeconds of tests that count on one being ready.
        bed.Step(1);
        bed.CloseShop();
        return interstitial;
    }

    private static int OpenAndCloseCount(CoinsBed bed)
    {
        // Asserts that no interstitial came up, so it suits only tests in which none can be shown.
        Assert.False(OpenAndClose(bed));
        return bed.ShopCount;
    }

    [Fact]
    public void With_interstitials_ready_every_second_showing_plays_one_and_the_count_cycles_one_zero()
    {
        using var bed = new CoinsBed(new HouseAdsOptions { CacheSeconds = 0.5 });
        var counts = new List<int>();
        var shown = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            shown.Add(OpenAndClose(bed));
            counts.Add(bed.ShopCount);
        }
        // The first showing raises the count to 1; the second raises it to 2, plays the
        // interstitial and sets it back to 0.
        Assert.Equal([1, 0, 1, 0, 1, 0], counts);
        Assert.Equal([false, true, false, true, false, true], shown);
        // One save for each of the six showings, the one that resets the count included.
        Assert.Equal(6, bed.Preferences.SaveCount);
        // The log has the count before the reset, hence 2 where the stored value is already 0.
        Assert.Equal(["1", "2", "1", "2", "1", "2"],
            bed.Lines(LogLevel.Warning).Where(l => l.StartsWith("__showAdCount now: ")).Select(l => l["__showAdCount now: ".Length..]));
        Assert.Equal(3, bed.Lines(LogLevel.Warning).Count(l => l == "show interstitial"));
    }

    [Fact]
    public void An_interstitial_not_ready_when_due_is_asked_for_and_the_next_showing_tries_again()
    {
        var options = new HouseAdsOptions { CacheSeconds = 0.5, InterstitialsReady = false };
        using var bed = new CoinsBed(options);
        var steps = new List<(int Count, bool Shown)>();
        for (int i = 0; i < 3; i++)
            steps.Add((OpenAndCloseCount(bed), bed.Ads.Showing is not null));
        // Without an interstitial to play the count is not reset, so it goes on past 2 and the ad
        // stays due.
        Assert.Equal([(1, false), (2, false), (3, false)], steps);

        // Changes the options object the bed already uses. That alone brings no ad: the fourth
        // showing still finds none and has to ask for it.
        options.InterstitialsReady = true;
        bed.OpenShop();
        Assert.Null(bed.Ads.Showing);
        Assert.True(bed.Ads.IsFetching(AdKind.Interstitial, AdLocation.HomeScreen));
        Assert.Equal(4, bed.ShopCount);
        // Longer than the 0.5 s an ad takes to arrive, so the fifth showing can play it and reset
        // the count.
        bed.Step(1);
        bed.CloseShop();

        bed.OpenShop();
        Assert.IsType<InterstitialOverlay>(bed.Ads.Showing);
        Assert.Equal(0, bed.ShopCount);
        Assert.True(bed.CloseInterstitial());
        // The closed one is replaced at once by a fresh fetch.
        Assert.True(bed.Ads.IsFetching(AdKind.Interstitial, AdLocation.HomeScreen));
    }

    [Fact]
    public void Opening_and_closing_the_shop_many_times_then_watching_one_video_credits_exactly_one_reward()
    {
        using var bed = new CoinsBed();
        // Were each opening to add a reward handler without removing the last, the eight openings
        // here would turn one video into 8,000 coins.
        for (int i = 0; i < 7; i++)
            OpenAndClose(bed);
        bed.OpenShop();
        // Does nothing but return false when no interstitial is up, so the test need not know
        // whether one is due.
        bed.CloseInterstitial();
        bed.Step(1);
        bed.WatchVideo();
        Assert.Equal(PlayerSave.startMoney + ShopCoin.RewardCoins, bed.Profile.GetCurrentMoney());
        Assert.Equal("11000", bed.Menu.monetPlayer.Value);
        // The credit has to be in the saved preferences too, not just in memory and on the screen.
        Assert.Contains("\"moneyPlayer\":11000", bed.Preferences.GetString(PreferenceKeys.SavePlayer));

        // Reopening the shop, or the next video's arrival, credits nothing more.
        bed.CloseShop();
        OpenAndClose(bed);
        bed.Step(5);
        Assert.Equal(11000, bed.Profile.GetCurrentMoney());
        // Proves that the next video did arrive in those 5 s, without which the unchanged balance
        // would show little.
        Assert.True(bed.Ads.HasRewardedVideo(AdLocation.HomeScreen));
    }

    [Fact]
    public void A_tap_with_no_video_ready_logs_an_error_asks_for_one_and_the_next_tap_plays_it()
    {
        using var bed = new CoinsBed(new HouseAdsOptions { CacheSeconds = 2 });
        bed.OpenShop();
        Assert.True(bed.Click(bed.Shop.freeCoinsButton));
        Assert.Null(bed.Ads.Showing);
        Assert.Contains("Error: reward video not ready!", bed.Lines(LogLevel.Error));
        Assert.Equal(PlayerSave.startMoney, bed.Profile.GetCurrentMoney());

        // The failed tap asked for a video, which takes 2 s to arrive; 2.1 s makes it ready for
        // the next tap.
        bed.Step(2.1);
        bed.WatchVideo();
        Assert.Contains("showing rewarded video!", bed.Lines(LogLevel.Warning));
        Assert.Equal(11000, bed.Profile.GetCurrentMoney());
    }

    [Fact]
    public void A_video_closed_before_its_end_credits_nothing_and_the_next_one_watched_credits_once()
    {
        using var bed = new CoinsBed(new HouseAdsOptions { CacheSeconds = 0 });
        bed.Menu.OnShown();
        bed.OpenShop();
        bed.Step(0.1);
        bed.Click(bed.Shop.freeCoinsButton);
        // Stops short of the video's end. The 10 s stepped after closing show that no credit
        // arrives late.
        bed.Step(4.5);
        bed.Ads.Showing!.Close();
        bed.Step(10);
        Assert.Equal(PlayerSave.startMoney, bed.Profile.GetCurrentMoney());
        Assert.Equal("10000", bed.Menu.monetPlayer.Value);

        // No completion, so no new video was asked for: the player's next tap asks for one.
        Assert.False(bed.Ads.HasRewardedVideo(AdLocation.HomeScreen));
        bed.Click(bed.Shop.freeCoinsButton);
        bed.Step(0.1);
        bed.WatchVideo();
        Assert.Equal(11000, bed.Profile.GetCurrentMoney());
    }

    [Fact]
    public void A_video_completed_while_the_shop_is_hidden_is_not_credited_by_it()
    {
        using var bed = new CoinsBed(new HouseAdsOptions { CacheSeconds = 0 });
        bed.OpenShop();
        bed.Step(0.1);
        bed.CloseShop();
        // Started through the ads directly, because the shop that would start it is closed.
        bed.Ads.ShowRewardedVideo(AdLocation.HomeScreen);
        bed.Step(6);
        // Confirms that the video did run to its end, so the missing credit is due to the hidden
        // shop alone.
        Assert.True(((RewardedVideoOverlay)bed.Ads.Showing!).IsWatched);
        Assert.Equal(PlayerSave.startMoney, bed.Profile.GetCurrentMoney());
    }

    [Fact]
    public void A_shop_whose_screen_went_while_it_was_up_credits_no_video_watched_on_the_next_screen()
    {
        using var bed = new CoinsBed(new HouseAdsOptions { CacheSeconds = 0, InterstitialsReady = false });
        bed.OpenShop();
        bed.Step(0.1);
        // Disposed while still shown, with no closing first, as when its screen is unloaded under
        // it.
        bed.Shop.Dispose();
        var next = new Element("Table");
        bed.Screen = next;
        var tableShop = ShopCoin.Attach(next, bed.ShopLayout, bed.Context, bed.Profile, bed.Ads, () => null, () => null);
        tableShop.Show();
        tableShop.FreeCoins();
        bed.Step(6);
        // Both shops share the ads and the profile. If the disposed one still listened, the
        // balance would be 12,000 instead of 11,000.
        Assert.Equal(PlayerSave.startMoney + ShopCoin.RewardCoins, bed.Profile.GetCurrentMoney());
        // The old button can still be pressed, but must no longer bring the disposed shop up.
        bed.Shop.openButton!.Press();
        Assert.False(bed.Shop.IsShown);
    }

    /// <summary>
    /// The reward is 1,000. Added to the largest int less 10 it would wrap to a negative number, so
    /// it is cut to the maximum; from 1,000 below, it lands exactly on the maximum; from 0 it is a
    /// plain sum.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    [InlineData(int.MaxValue - 1000, int.MaxValue)]
    [InlineData(0, 1000)]
    public void Credits_saturate_at_the_largest_balance(int balance, int expected)
    {
        using var bed = new CoinsBed(profileSetup: p => p.SaveNewMoney(balance));
        bed.Shop.GiveReward(ShopCoin.RewardCoins);
        Assert.Equal(expected, bed.Profile.GetCurrentMoney());
        Assert.Equal(expected.ToString(), bed.Menu.monetPlayer.Value);
    }
}

/*
 * Exercises the house ads against a CoinsBed, a headless lobby screen on a virtual clock. A test
 * asks for an ad at a location, steps the clock so the fetch can finish, shows the ad and then
 * checks the overlay and the recorded events. The events are compared as one whole list, so a
 * missing, repeated or misplaced one fails the test. Clicks go through the bed's input router,
 * which is how the tests prove that an overlay blocks the shop button beneath it.
 */
using TeenPatti.Client.Ads;
using TeenPatti.Framework.UI;
using TeenPatti.Tests.Client.Lobby;

namespace TeenPatti.Tests.Client.Ads;

/// <summary>The house ads on a headless lobby screen: fetching, the clip, the panel and their events.</summary>
public class HouseAdsTests
{
    private const string Home = AdLocation.HomeScreen;

    /// <summary>
    /// Writes the five events into one list, so their order across kinds can be checked as well as
    /// their number. It has to be built before the first cache call, or early events would be
    /// missed.
    /// </summary>
    private sealed class Events
    {
        public readonly List<string> Log = new();

        public Events(IAdNetwork ads)
        {
            ads.DidCacheInterstitial += l => Log.Add("cached interstitial " + l);
            ads.DidCloseInterstitial += l => Log.Add("closed interstitial " + l);
            ads.DidCacheRewardedVideo += l => Log.Add("cached video " + l);
            ads.DidCompleteRewardedVideo += (l, r) => Log.Add($"completed video {l} {r}");
            ads.DidCloseRewardedVideo += l => Log.Add("closed video " + l);
        }
    }

    [Fact]
    public void An_ad_is_ready_only_once_fetched_and_showing_it_uses_it_up()
    {
        using var bed = new CoinsBed(new HouseAdsOptions { CacheSeconds = 1.0 });
        var events = new Events(bed.Ads);
        bed.Ads.CacheRewardedVideo(Home);
        // The second request for the same location must not start a second fetch: the log below
        // holds a single "cached video" entry.
        bed.Ads.CacheRewardedVideo(Home);
        // 0.9 s is short of the one second fetch; the 0.2 s step further down brings the total to
        // 1.1 s and makes the ad ready.
        bed.Step(0.9);
        Assert.False(bed.Ads.HasRewardedVideo(Home));
        // Showing an ad that is not ready does nothing: no overlay appears and no event is logged.
        bed.Ads.ShowRewardedVideo(Home);
        Assert.Null(bed.Ads.Showing);

        bed.Step(0.2);
        Assert.True(bed.Ads.HasRewardedVideo(Home));
        Assert.False(bed.Ads.HasRewardedVideo("Elsewhere"));
        Assert.False(bed.Ads.HasInterstitial(Home));
        Assert.Equal(["cached video " + Home], events.Log);

        bed.Ads.ShowRewardedVideo(Home);
        Assert.NotNull(bed.Ads.Showing);
        Assert.False(bed.Ads.HasRewardedVideo(Home));
    }

    [Fact]
    public void A_rewarded_video_plays_out_under_its_bar_with_nothing_to_press_then_reports_watched_and_closes_on_its_end_card()
    {
        using var bed = new CoinsBed(new HouseAdsOptions { CacheSeconds = 0, RewardedVideoSeconds = 5 });
        var events = new Events(bed.Ads);
        bed.Ads.CacheRewardedVideo(Home);
        bed.Step(0.1);
        bed.Ads.ShowRewardedVideo(Home);
        var video = Assert.IsType<RewardedVideoOverlay>(bed.Ads.Showing);
        Assert.Same(bed.Screen, video.Root.Parent);
        // The overlay has to be the last child of the screen, after everything it covers.
        Assert.Equal(bed.Screen.ChildCount - 1, video.Root.SiblingIndex);

        // Half of the five second clip gives a progress near 0.5, with a margin for the loop's
        // step size. The 2.5 s left are shown rounded up, as 3.
        bed.Step(2.5);
        Assert.InRange(video.Progress, 0.45f, 0.55f);
        Assert.Equal("Reward in 3", video.Root.Find("TextTime")!.GetComponent<Text>()!.Value);
        // Nothing on the clip takes a click, and the screen under it takes none either.
        Assert.DoesNotContain(video.Root.DescendantsAndSelf(), e => e.GetComponent<Button>() is { IsClickable: true });
        Assert.False(bed.Click(bed.Shop.openButton!));
        Assert.DoesNotContain(events.Log, e => e.StartsWith("completed"));

        // 2.5 + 2.4 = 4.9 s is just before the end and 0.2 s more passes it, so the pair of steps
        // brackets the moment the reward is reported.
        bed.Step(2.4);
        Assert.False(video.IsWatched);
        bed.Step(0.2);
        Assert.True(video.IsWatched);
        Assert.Equal(1f, video.Progress);
        Assert.Equal(["cached video " + Home, $"completed video {Home} 100"], events.Log);

        // The end card has no timeout; the closed event comes only from the press on its button.
        bed.Step(10);
        Assert.Same(video, bed.Ads.Showing);
        Assert.True(bed.Click(video.CloseButton));
        Assert.Null(bed.Ads.Showing);
        Assert.Null(video.Root.Parent);
        Assert.Equal(["cached video " + Home, $"completed video {Home} 100", "closed video " + Home], events.Log);
    }

    [Theory]
    [InlineData("the provider is disposed, as when the window closes")]
    [InlineData("another screen replaces the one it covers")]
    [InlineData("its element is removed from the screen")]
    public void A_rewarded_video_taken_down_before_its_end_is_closed_and_never_completed(string how)
    {
        using var bed = new CoinsBed(new HouseAdsOptions { CacheSeconds = 0 });
        var events = new Events(bed.Ads);
        bed.Ads.CacheRewardedVideo(Home);
        bed.Step(0.1);
        bed.Ads.ShowRewardedVideo(Home);
        // This must stay shorter than the default clip length, or the video would complete and the
        // test would no longer cover an early end.
        bed.Step(4.0);
        // The case is picked by the opening words of the theory text, so rewording a row can
        // silently send it to the default branch. Disposing must take effect at once, while the
        // other two ways get a short step for the provider to notice. After the dispose case the
        // bed disposes the provider again, so a second Dispose has to be harmless.
        switch (how)
        {
            case var h when h.StartsWith("the provider"): bed.Ads.Dispose(); break;
            case var h when h.StartsWith("another screen"): bed.Screen = new Element("Table"); bed.Step(0.05); break;
            default: bed.Ads.Showing!.Root.Destroy(); bed.Step(0.05); break;
        }
        Assert.True(bed.Ads.Showing is null, how);
        // Gives a clip that was still running unseen the time to finish, which would add a
        // "completed" entry to the log.
        bed.Step(10);
        Assert.Equal(["cached video " + Home, "closed video " + Home], events.Log);
    }

    [Fact]
    public void An_interstitial_covers_the_screen_until_its_close_button_and_then_reports_closed()
    {
        using var bed = new CoinsBed(new HouseAdsOptions { CacheSeconds = 0 });
        var events = new Events(bed.Ads);
        bed.Ads.CacheInterstitial(Home);
        bed.Step(0.1);
        bed.Ads.ShowInterstitial(Home);
        var ad = Assert.IsType<InterstitialOverlay>(bed.Ads.Showing);
        Assert.Equal(new RectF(0, 0, Element.ReferenceWidth, Element.ReferenceHeight), ad.Root.WorldRect);

        // However long it stays up, an interstitial does not close by itself and keeps taking the
        // clicks.
        bed.Step(30);
        Assert.False(bed.Click(bed.Shop.openButton!));
        Assert.Same(ad, bed.Ads.Showing);
        Assert.True(bed.Click(ad.CloseButton));
        Assert.Null(bed.Ads.Showing);
        Assert.Equal(["cached interstitial " + Home, "closed interstitial " + Home], events.Log);
    }

    [Fact]
    public void Nothing_is_to_be_had_while_the_settings_say_so_and_a_second_ad_waits_for_the_first()
    {
        // Kept in a variable because the test changes it later; the provider must read the setting
        // at each request, not only when it is built.
        var options = new HouseAdsOptions { CacheSeconds = 0, InterstitialsReady = false };
        using var bed = new CoinsBed(options);
        var events = new Events(bed.Ads);
        bed.Ads.CacheInterstitial(Home);
        bed.Ads.CacheRewardedVideo(Home);
        bed.Step(1);
        Assert.False(bed.Ads.HasInterstitial(Home));
        // A request made while the kind is switched off is dropped and not left pending, which is
        // why the test asks again after switching it on.
        Assert.False(bed.Ads.IsFetching(AdKind.Interstitial, Home));
        bed.Ads.ShowInterstitial(Home);
        Assert.Null(bed.Ads.Showing);

        options.InterstitialsReady = true;
        bed.Ads.CacheInterstitial(Home);
        bed.Step(0.1);
        bed.Ads.ShowRewardedVideo(Home);
        var video = bed.Ads.Showing;
        // The second ad is not shown over the first and is not used up either: it stays ready for
        // a later call.
        bed.Ads.ShowInterstitial(Home);
        Assert.Same(video, bed.Ads.Showing);
        Assert.True(bed.Ads.HasInterstitial(Home));
        Assert.Equal(["cached video " + Home, "cached interstitial " + Home], events.Log);
    }

    /// <summary>
    /// Each row breaks one setting and leaves the other valid. NaN has its own rows because a plain
    /// check such as "value &lt;= 0" is false for it. A fetch time of zero is allowed, and other
    /// tests rely on it; a clip length of zero is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5)]
    [InlineData(-1, 0.5)]
    [InlineData(double.NaN, 0.5)]
    [InlineData(double.PositiveInfinity, 0.5)]
    [InlineData(5, -0.1)]
    [InlineData(5, double.NaN)]
    public void Settings_that_could_not_work_are_refused(double clipSeconds, double cacheSeconds)
    {
        var options = new HouseAdsOptions { RewardedVideoSeconds = clipSeconds, CacheSeconds = cacheSeconds };
        Assert.Throws<ArgumentOutOfRangeException>(options.Validate);
    }
}

/*
 * Shows the main menu in a CoinsBed by calling OnShown and reads back the texts, slider, picture,
 * preferences and warnings that result. The profile or the stored count is prepared first, because
 * the showing is what brings them to the display. The showing count lives in the preferences and
 * carries over between showings, which the last test uses to reach both its start and its upper
 * end.
 */
using Microsoft.Extensions.Logging;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>The main menu's balance, level, level bar and picture, and its showing count.</summary>
public class MainMenuUITests
{
    private sealed record Texture(int Width, int Height) : ITextureHandle;

    /// <summary>Experience only grows through won pots: a tenth of the pot below 1000 points, then a hundredth.</summary>
    private static void SetExperience(PlayerSave profile, int experience)
    {
        // The second call relies on the first having reached 1000 points. For 1234, a pot of 10000
        // gives 1000, then 23400 at a hundredth gives the other 234.
        profile.AddExp(Math.Min(experience, 1000) * 10);
        if (experience > 1000)
            profile.AddExp((experience - 1000) * 100);
    }

    [Theory]
    [InlineData(0, "0", 0f)]
    [InlineData(99, "0", 0.99f)]
    [InlineData(100, "1", 0f)]
    [InlineData(1234, "12", 0.34f)]
    public void The_level_reads_experience_over_a_hundred_and_the_bar_the_rest(int experience, string level, float fill)
    {
        using var bed = new CoinsBed(profileSetup: p => SetExperience(p, experience));
        Assert.Equal(experience, bed.Profile.GetExp());
        bed.Menu.OnShown();
        Assert.Equal(level, bed.Menu.expPlayerText.Value);
        // The slider holds the rest in points and its fill the same as a fraction: 1234 gives
        // level 12, value 34 and fill 0.34.
        Assert.Equal(experience % 100, bed.Menu.explayerSlider.value);
        Assert.Equal(fill, bed.Menu.explayerSlider.Fill.FillAmount, 3);
        Assert.Equal("10000", bed.Menu.monetPlayer.Value);
    }

    /// <summary>
    /// Each side of the cut is at most 50 and never larger than the picture: 120 by 90 gives 50 by
    /// 50, while 40 by 30 stays whole.
    /// </summary>
    [Theory]
    [InlineData("", 120, 120, false, 0, 0)]
    [InlineData("1234", 0, 0, false, 0, 0)]
    [InlineData("1234", 120, 90, true, 50, 50)]
    [InlineData("1234", 40, 30, true, 40, 30)]
    public void Only_a_social_player_with_a_picture_gets_it_cut_from_its_corner(string socialId, int width, int height, bool replaced, float cutWidth, float cutHeight)
    {
        ITextureHandle? texture = width > 0 ? new Texture(width, height) : null;
        using var bed = new CoinsBed(profileSetup: p => p.SaveFacebookId(socialId), avatar: () => texture);
        // Kept so that an unchanged picture is proved by identity, not by likeness.
        var configured = bed.Menu.avatarImage.Sprite;
        bed.Menu.OnShown();
        var sprite = bed.Menu.avatarImage.Sprite;
        if (!replaced)
        {
            Assert.Same(configured, sprite);
            return;
        }
        Assert.Same(texture, sprite!.Texture);
        Assert.Equal(new RectF(0, 0, cutWidth, cutHeight), sprite.Source);
    }

    [Fact]
    public void Every_showing_counts_and_from_the_second_logs_an_interstitial_that_never_comes()
    {
        using var bed = new CoinsBed();
        // Starting two below the largest int shows that the count stops there instead of wrapping
        // to a negative number.
        bed.Preferences.SetInt(PreferenceKeys.MainMenuShowAdCount, int.MaxValue - 2);
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            bed.Menu.OnShown();
            counts.Add(bed.Preferences.GetInt(PreferenceKeys.MainMenuShowAdCount));
        }
        Assert.Equal([int.MaxValue - 1, int.MaxValue, int.MaxValue, int.MaxValue], counts);
        // All four showings log it, since the stored count is already past the first; the fresh
        // bed below logs it only at its second.
        Assert.Equal(4, bed.Lines(LogLevel.Warning).Count(l => l == "show interstitial"));
        Assert.Null(bed.Ads.Showing);

        using var fresh = new CoinsBed();
        fresh.Menu.OnShown();
        fresh.Menu.OnShown();
        Assert.Equal(2, fresh.Preferences.GetInt(PreferenceKeys.MainMenuShowAdCount));
        Assert.Equal(["__showAdCount now: 1", "__showAdCount now: 2", "show interstitial"], fresh.Lines(LogLevel.Warning));
        Assert.False(fresh.Ads.IsShowing);
    }
}

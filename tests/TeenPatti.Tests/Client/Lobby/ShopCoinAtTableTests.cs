/*
 * Checks that coins earned in the shop during a hand reach every place that shows or stores the
 * balance, and are not lost when the player next bets. A table with two human players is set up,
 * and the shop is attached to one client's real screen. The reward video is watched while the hand
 * runs, then the bed is stepped until that player's turn and a chaal is pressed. Profile, player
 * record, seat view and top bar must agree throughout.
 */
using TeenPatti.Client.Ads;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Table;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;
using TeenPatti.Tests.Game.Table;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>The coin shop on a drawn table screen, with the hand going on under the video.</summary>
public class ShopCoinAtTableTests
{
    /// <summary>
    /// Run for the player who joined first and for the one who joined second, so that the result
    /// does not rest on one client's role at the table.
    /// </summary>
    [Theory]
    [InlineData("P0")]
    [InlineData("P1")]
    public void A_reward_taken_at_the_table_shows_in_the_top_bar_and_survives_the_next_chaal(string name)
    {
        using var bed = new TableBed(eTable.Private, screens: true, bots: false);
        bed.Join("P0");
        bed.Join("P1");
        var client = bed.Client(name);
        var screen = Assert.IsType<TableScreen>(client.Screen);
        using var ads = new HouseAds(client.Context, new HouseAdsOptions(), LayoutFiles.Load(HouseAds.LayoutFileName), () => screen.Root);
        var shop = ShopCoinSetup.ForTable(screen, client.Context, client.Profile, ads);
        var topBar = screen.Root.FindByName("CoinBarPlayer/Text")!.GetComponent<Text>()!;

        Assert.True(shop.openButton!.Press());
        bed.Step(1);
        Assert.True(shop.freeCoinsButton.Press());
        var video = Assert.IsType<RewardedVideoOverlay>(ads.Showing);
        // Steps 0.1 s past the video's length, so the reward is due without the video being
        // closed.
        bed.Step(ads.Options.RewardedVideoSeconds + 0.1);
        Assert.True(video.IsWatched);
        // Credited as soon as it is watched, while the end card is still up.
        int afterReward = client.Profile.GetCurrentMoney();
        Assert.Equal(afterReward.ToString(), topBar.Value);
        Assert.Equal(afterReward, client.Me!.playerData.Money);
        var seatView = Assert.IsType<PlayerUI>(client.Table!.Views.SeatViewOf(client.Me));
        // The seat view has a money text for each slot, and all of them must carry the new
        // balance.
        Assert.All(Enumerable.Range(0, PlayerUI.SlotCount), k => Assert.Equal(afterReward.ToString(), seatView.GetMoney(k).Value));
        Assert.True(video.CloseButton.Press());
        Assert.True(shop.closeButton.Press());

        // The other player chaals when his turn comes, until it is this player's first turn.
        string other = name == "P0" ? "P1" : "P0";
        for (double t = 0; bed.TurnHolder?.playerData.NamePlayer != name; t += 0.1)
        {
            Assert.True(t < 60, name + " never had a turn");
            // The other player bets only once his stake is above zero; until then the loop just
            // steps on. After 60 s without this player's turn the test fails instead of looping
            // forever.
            if (bed.TurnHolder?.playerData.NamePlayer == other && bed.Own(other).playerData.currentBootPlayer > 0)
                bed.Chaal(other);
            bed.Step(0.1);
        }
        var me = client.Me!;
        int boot = me.tableInfo.startBoot;
        int before = client.Profile.GetCurrentMoney();
        // Only the boot has been paid so far, so a boot of 100, for example, would leave 10,900
        // after the 1,000 reward. A balance overwritten by an older copy would lack the reward.
        Assert.Equal(10_000 - boot + ShopCoin.RewardCoins, before);
        // Read before the press, so the checks below use the amount that was due at the time of
        // betting.
        int stake = me.playerData.currentBootPlayer;
        Assert.True(stake > 0);

        Assert.True(screen.LocalControls!.ChaalButton!.Press());
        bed.Deliver();
        Assert.Equal(before - stake, client.Profile.GetCurrentMoney());
        Assert.Equal(before - stake, me.playerData.Money);
        Assert.Equal((before - stake).ToString(), topBar.Value);
    }
}

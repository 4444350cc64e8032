/*
 * Checks the texts that belong to the whole table, and which of the two layouts is active. Each
 * test builds a TableViewFixture, calls the screen's HUD and reads the named elements back. Only
 * the message test runs the virtual clock, because a message hides itself after two seconds.
 */
using TeenPatti.Framework.UI;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Client.Table;

/// <summary>The table-wide texts: pot, limits, table messages, and the switch to the Andar Bahar layout.</summary>
public class TeenPatiHUDTests
{
    /// <summary>
    /// Reads the element's own flag, which stays true even when a parent is switched off.
    /// </summary>
    private static bool Active(TableViewFixture f, string name) => f.Root.FindByName(name)!.ActiveSelf;

    /// <summary>
    /// The two layouts exclude each other: the three Teen Patti elements carry the opposite flag to
    /// the two Andar Bahar ones.
    /// </summary>
    [Theory]
    [InlineData(eTable.AndarBahar, true)]
    [InlineData(eTable.Standard, false)]
    [InlineData(eTable.PotBlind, false)]
    public void At_start_only_an_andar_bahar_table_swaps_the_teen_patti_layout_for_its_own(eTable table, bool andarBahar)
    {
        var f = new TableViewFixture(table);
        Assert.Equal(!andarBahar, Active(f, "PanelPot"));
        Assert.Equal(!andarBahar, Active(f, "TextGlobalInfo"));
        Assert.Equal(!andarBahar, Active(f, "PlayerLocalPanel"));
        Assert.Equal(andarBahar, Active(f, "AB_Local_Panel"));
        Assert.Equal(andarBahar, Active(f, "AndarBahir"));
    }

    [Fact]
    public void At_andar_bahar_a_table_message_is_never_seen()
    {
        var f = new TableViewFixture(eTable.AndarBahar);
        f.Screen.HudView.SetTextGlobalInfo("win hand");
        // Looks at the whole chain of parents, since what counts is that the message cannot be
        // seen, whatever its text component holds.
        Assert.False(f.Root.FindByName("TextGlobalInfo")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_message_one_second_later_replaces_the_first_and_is_hidden_two_seconds_after()
    {
        var f = new TableViewFixture();
        var hud = f.Screen.HudView;
        var text = f.Root.FindByName("TextGlobalInfo")!.GetComponent<Text>()!;
        Assert.False(text.Enabled);
        hud.SetTextGlobalInfo("rejected side show");
        Assert.True(text.Enabled);
        f.Run(1);
        hud.SetTextGlobalInfo("win hand");
        Assert.Equal("win hand", text.Value);
        // The first message would be hidden at 2 s and the second, set at 1 s, at 3 s. The checks
        // fall at 2.96 s and 3.02 s, so a first timer left running would already have hidden the
        // text at the earlier one.
        f.Run(1.96);
        Assert.True(text.Enabled);
        f.Run(0.06);
        Assert.False(text.Enabled);
        hud.ClearTextGlobalInfo();
        Assert.Equal("", text.Value);
    }

    /// <summary>
    /// The blind limit alone decides: at 0 or below it turns all three texts into NO LIMIT, even
    /// with a chaal limit of 12800, while a blind limit of 1 lets the other two show a plain 0.
    /// </summary>
    [Theory]
    [InlineData(4, 12800, 100000, "4", "12800", "100000")]
    [InlineData(0, 12800, 100000, "NO LIMIT", "NO LIMIT", "NO LIMIT")]
    [InlineData(-3, 0, 0, "NO LIMIT", "NO LIMIT", "NO LIMIT")]
    [InlineData(1, 0, 0, "1", "0", "0")]
    public void The_limits_show_in_decimal_or_no_limit_in_all_three_when_the_blind_limit_is_not_above_0(
        int blind, int chaal, int pot, string b, string c, string p)
    {
        var f = new TableViewFixture();
        f.Screen.Hud.ShowLimits(new TableInfo(blind, chaal, pot, 100));
        Assert.Equal(b, f.Root.FindByName("TextBlindLimit")!.GetComponent<Text>()!.Value);
        Assert.Equal(c, f.Root.FindByName("TextChalLimit")!.GetComponent<Text>()!.Value);
        Assert.Equal(p, f.Root.FindByName("TextPotLimit")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_pot_total_shows_the_given_text()
    {
        var f = new TableViewFixture();
        f.Screen.Hud.TotalBoot("3400");
        Assert.Equal("3400", f.Root.FindByName("PanelPot/TextTotalBet")!.GetComponent<Text>()!.Value);
    }
}

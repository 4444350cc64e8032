/*
 * Reads the public constants of the key catalogue by reflection and compares them with a fixed
 * list. Both sides are sorted, so declaration order is free, but an added, renamed or duplicated
 * key fails.
 */
using System.Reflection;
using TeenPatti.Game.Profile;

namespace TeenPatti.Tests.Game.Profile;

public class PreferenceKeysTests
{
    [Fact]
    public void The_catalogue_names_every_stored_key_once()
    {
        string[] keys = typeof(PreferenceKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (string)f.GetRawConstantValue()!).ToArray();

        Assert.Equal(
            new[] { "SavePlayer", "SavePlayer.corrupt", "UseVideo", "LastDay", "DaysConnected", "main_menu_show_ad_count",
                "after_game_show_ad_count", "shop_coins_show_ad_count" }.Order(),
            keys.Order());
    }
}

namespace TeenPatti.Game.Profile;

/// <summary>Every key the game keeps in the preferences store. All hold integers except the two profile texts.</summary>
public static class PreferenceKeys
{
    /// <summary>The profile as JSON text.</summary>
    public const string SavePlayer = "SavePlayer";

    /// <summary>A profile text that could not be read, kept so the player's data is never thrown away.</summary>
    public const string SavePlayerCorrupt = "SavePlayer.corrupt";

    /// <summary>1 when the player chose to show camera video at the table, 0 (default) when not.</summary>
    public const string UseVideo = "UseVideo";

    /// <summary>Day of the month (1-31) of the last daily reward; 0 for none.</summary>
    public const string LastDay = "LastDay";

    /// <summary>Consecutive days on which a daily reward was given.</summary>
    public const string DaysConnected = "DaysConnected";

    /// <summary>Showings of the main menu.</summary>
    public const string MainMenuShowAdCount = "main_menu_show_ad_count";

    /// <summary>Showings of the after-game panel.</summary>
    public const string AfterGameShowAdCount = "after_game_show_ad_count";

    /// <summary>Showings of the coin shop since its last interstitial.</summary>
    public const string ShopCoinsShowAdCount = "shop_coins_show_ad_count";
}

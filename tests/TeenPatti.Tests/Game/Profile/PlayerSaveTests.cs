/*
 * Checks how a player profile is loaded, changed in memory and written back as JSON text through a
 * preferences store. A test usually puts text in the store, launches a client, calls profile
 * methods, and then compares the getters or the raw stored text. Launches within one test share
 * the same store, so a second launch plays the part of a restart. xUnit builds a new instance of
 * the class for each test case, so store and logger start empty. Some operations change memory and
 * others also write the whole profile, and many assertions rest on that difference.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;
using TeenPatti.Framework.Preferences;
using TeenPatti.Game.Profile;
using TeenPatti.Game.Rules;

namespace TeenPatti.Tests.Game.Profile;

public class PlayerSaveTests
{
    /// <summary>
    /// Compared as a whole string, so key order, spacing and number format are part of the stored
    /// format that these tests pin.
    /// </summary>
    private const string FreshText =
        """{"namePlayer":"new player","idFacebook":"","location":"","moneyPlayer":10000,"moneyPlayerBeforeGame":0,"score":0,"experience":0}""";

    private readonly MemoryPreferences _preferences = new();
    private readonly FakeLogger _logger = new();

    /// <summary>A launch of the game: a new client with its own registry over the same store.</summary>
    private PlayerSave Launch() => new ProfileRegistry().Create(_preferences, _logger);

    /// <summary>
    /// The text has to be in the store before the launch, because a profile reads its stored text
    /// when it is created.
    /// </summary>
    private PlayerSave LaunchWith(string storedText)
    {
        _preferences.SetString(PreferenceKeys.SavePlayer, storedText);
        return Launch();
    }

    /// <summary>
    /// The fallback makes a key that was never written distinguishable from one holding empty text.
    /// </summary>
    private string Stored => _preferences.GetString(PreferenceKeys.SavePlayer, "<none>");

    [Fact]
    public void A_first_launch_gives_a_fresh_profile_and_stores_nothing_yet()
    {
        PlayerSave profile = Launch();

        Assert.Equal(("new player", "", "", 10000, 0, 0),
            (profile.GetCurrentNamey(), profile.GetFacebookId(), profile.GetLocation(), profile.GetCurrentMoney(),
             profile.GetMoneyBeforeGame(), profile.GetExp()));
        Assert.Equal(eTable.None, profile.currentTable);
        Assert.False(_preferences.HasKey(PreferenceKeys.SavePlayer));
        // Single also proves that nothing else was logged: a first launch leaves exactly this one
        // warning.
        var warning = Assert.Single(_logger.Collector.GetSnapshot());
        Assert.Equal((LogLevel.Warning, "moneyPlayer: 10000"), (warning.Level, warning.Message));
    }

    [Fact]
    public void A_fresh_profile_once_stored_reads_exactly_so()
    {
        // Saving the amount the profile already has changes no value but forces a write, which
        // exposes the defaults as text.
        Launch().SaveNewMoney(PlayerSave.startMoney);

        Assert.Equal(FreshText, Stored);
    }

    [Fact]
    public void Closing_before_anything_is_saved_gives_a_fresh_profile_again()
    {
        // Neither call on this profile writes to the store, so the next launch finds no key and
        // starts from the defaults.
        PlayerSave first = Launch();
        first.SaveFacebookId("abc");
        first.AddExp(5000);

        PlayerSave second = Launch();

        Assert.Equal(("new player", "", 0), (second.GetCurrentNamey(), second.GetFacebookId(), second.GetExp()));
    }

    [Fact]
    public void A_stored_profile_is_read_field_by_field()
    {
        PlayerSave profile = LaunchWith(
            """{"namePlayer":"Asha","idFacebook":"10203","location":"Pune","moneyPlayer":123456,"moneyPlayerBeforeGame":99,"score":7,"experience":2345}""");

        Assert.Equal(("Asha", "10203", "Pune", 123456, 99, 2345),
            (profile.GetCurrentNamey(), profile.GetFacebookId(), profile.GetLocation(), profile.GetCurrentMoney(),
             profile.GetMoneyBeforeGame(), profile.GetExp()));
        // A readable profile is loaded without any log entry, unlike a first launch.
        Assert.Empty(_logger.Collector.GetSnapshot());

        // The score is not read through a getter here, so the profile is written again and the 7
        // is looked for in the text. This also shows that loading does not drop the field.
        profile.SaveNewName("Asha");
        Assert.Contains("\"score\":7,", Stored);
    }

    [Fact]
    public void Missing_keys_read_as_empty_or_zero_and_unknown_keys_are_ignored()
    {
        // A missing name reads as empty, not as "new player": the defaults belong to a fresh
        // profile and do not fill gaps in a stored one.
        PlayerSave profile = LaunchWith("""{"moneyPlayer":500,"level":12,"friends":["x"]}""");

        Assert.Equal(("", "", 500, 0), (profile.GetCurrentNamey(), profile.GetFacebookId(), profile.GetCurrentMoney(), profile.GetExp()));
    }

    [Fact]
    public void Memory_only_changes_reach_the_store_with_the_next_storing_operation()
    {
        PlayerSave profile = Launch();
        profile.SaveNewName("Dev");
        // Taken after the first write, so the four calls that follow can be shown to leave the
        // text untouched.
        string afterName = Stored;

        profile.SaveFacebookId("fb-1");
        profile.Savelocation("Goa");
        // Copies the current 10000 into the before-game field. The later change to 9000 does not
        // touch that copy, so the stored text shows both amounts.
        profile.SaveMoneyBeforeGame();
        profile.AddExp(300);
        Assert.Equal(afterName, Stored);

        // Writes the whole profile, so the pending changes go out together with the money. The
        // experience is 30, a tenth of the pot of 300.
        profile.SaveNewMoney(9000);
        Assert.Equal(
            """{"namePlayer":"Dev","idFacebook":"fb-1","location":"Goa","moneyPlayer":9000,"moneyPlayerBeforeGame":10000,"score":0,"experience":30}""",
            Stored);

        // Clears the field in memory; the store keeps 10000 until the next name save writes the
        // profile again.
        profile.ClearMoneyBeforeGame();
        Assert.Contains("\"moneyPlayerBeforeGame\":10000", Stored);
        profile.SaveNewName("Dev");
        Assert.Contains("\"moneyPlayerBeforeGame\":0", Stored);
    }

    [Fact]
    public void A_stored_profile_and_a_kept_unreadable_one_survive_a_restart_with_a_preferences_file()
    {
        // A random folder name keeps parallel or repeated runs from seeing each other's files.
        string folder = Path.Combine(Path.GetTempPath(), "teenpatti-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = new FilePreferences(folder);
            files.SetString(PreferenceKeys.SavePlayer, "{oops");
            // Loading sets the unreadable text aside, and saving the name then overwrites the main
            // key, so both values must be in the file afterwards.
            new ProfileRegistry().Create(files, _logger).SaveNewName("Mira");

            // A second object over the same folder has nothing in memory from the first, so what
            // it returns must come from disk.
            var restarted = new FilePreferences(folder);
            PlayerSave profile = new ProfileRegistry().Create(restarted, _logger);

            Assert.Equal(("Mira", 10000), (profile.GetCurrentNamey(), profile.GetCurrentMoney()));
            Assert.Equal("{oops", restarted.GetString(PreferenceKeys.SavePlayerCorrupt));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows fit three bands, chosen by the experience held before the gain: a tenth of the pot
    /// below 1000, a hundredth from 1000, and a five-hundredth from 20000. So 999 with a pot of 300
    /// gains 30, while 1000 gains 3. Fractions are dropped (90 / 100 gives 0), a zero or negative
    /// pot changes nothing, and the sum stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(990, 300, 1020)]
    [InlineData(1020, 300, 1023)]
    [InlineData(1000, 300, 1003)]
    [InlineData(999, 300, 1029)]
    [InlineData(19999, 300, 20002)]
    [InlineData(20000, 1000, 20002)]
    [InlineData(5000, 90, 5000)]
    [InlineData(500, 9, 500)]
    [InlineData(25000, 499, 25000)]
    [InlineData(500, 0, 500)]
    [InlineData(500, -100, 500)]
    [InlineData(0, int.MaxValue, 214748364)]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue)]
    public void AddExp_grows_by_a_share_of_the_pot_that_shrinks_with_experience(int experience, int pot, int expected)
    {
        // With two dollar signs, a value is inserted by double braces, so the single braces stay
        // literal JSON.
        PlayerSave profile = LaunchWith($$"""{"experience":{{experience}}}""");

        profile.AddExp(pot);

        Assert.Equal(expected, profile.GetExp());
    }

    [Theory]
    [InlineData("say \"hi\"")]
    [InlineData(@"C:\games\")]
    [InlineData("\"\\\"")]
    [InlineData("Zoë ♣")]
    public void A_name_with_quotes_or_backslashes_is_stored_escaped_and_reads_back(string name)
    {
        Launch().SaveNewName(name);

        Assert.StartsWith("{\"namePlayer\":\"" + name.Replace(@"\", @"\\").Replace("\"", "\\\"") + "\",", Stored);
        Assert.Equal(name, Launch().GetCurrentNamey());
    }

    [Fact]
    public void A_later_profile_object_neither_reloads_nor_replaces_the_live_one()
    {
        var registry = new ProfileRegistry();
        PlayerSave live = registry.Create(_preferences, _logger);
        live.SaveNewMoney(777);
        live.AddExp(500);
        live.currentTable = eTable.Muflis;
        // Different text in the first store, and an empty second store below, would each show up
        // in the values if the second Create loaded anything.
        _preferences.SetString(PreferenceKeys.SavePlayer, """{"namePlayer":"someone else","moneyPlayer":1}""");

        PlayerSave later = registry.Create(new MemoryPreferences(), _logger);

        Assert.Same(live, later);
        Assert.Same(live, registry.singleton);
        // The 50 experience was never written to the store, so it could not survive a reload.
        Assert.Equal((777, 50, eTable.Muflis), (live.GetCurrentMoney(), live.GetExp(), live.currentTable));
    }

    [Fact]
    public void Clients_in_one_process_each_have_their_own_profile()
    {
        var otherPreferences = new MemoryPreferences();
        PlayerSave mine = new ProfileRegistry().Create(_preferences, _logger);
        // The live profile belongs to the registry, not to the process, so a second registry gives
        // a second profile.
        PlayerSave theirs = new ProfileRegistry().Create(otherPreferences, _logger);

        mine.SaveNewName("me");
        theirs.SaveNewName("them");

        Assert.NotSame(mine, theirs);
        Assert.Equal(("me", "them"), (mine.GetCurrentNamey(), theirs.GetCurrentNamey()));
        Assert.Contains("\"them\"", otherPreferences.GetString(PreferenceKeys.SavePlayer));
    }

    /// <summary>
    /// The rows cover plain text, JSON cut off before its end, a value of the wrong type, valid
    /// JSON that is no object (null and an array), and blank text. They must all take the same
    /// recovery path.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"namePlayer\":\"Asha\",\"moneyPlayer\":52000")]
    [InlineData("{\"moneyPlayer\":\"lots\"}")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("   ")]
    public void An_unreadable_profile_is_kept_aside_and_a_fresh_one_starts_with_a_warning(string corrupt)
    {
        PlayerSave profile = LaunchWith(corrupt);

        Assert.Equal(("new player", 10000), (profile.GetCurrentNamey(), profile.GetCurrentMoney()));
        Assert.Equal(corrupt, _preferences.GetString(PreferenceKeys.SavePlayerCorrupt));
        // Contains, not Single, because this test does not fix how many other entries are logged.
        Assert.Contains(_logger.Collector.GetSnapshot(), r => r.Level == LogLevel.Warning && r.Message.Contains(PreferenceKeys.SavePlayerCorrupt));
        // The old text stays where it was until the fresh profile is first stored.
        Assert.Equal(corrupt, Stored);

        // The first write replaces the unreadable text under the main key, while the copy set
        // aside must stay.
        profile.SaveNewMoney(PlayerSave.startMoney);
        Assert.Equal(FreshText, Stored);
        Assert.Equal(corrupt, _preferences.GetString(PreferenceKeys.SavePlayerCorrupt));
    }

    [Fact]
    public void A_second_different_unreadable_profile_does_not_overwrite_the_first_one_kept()
    {
        LaunchWith("{broken once");
        Launch(); // the same text again is not kept twice
        LaunchWith("{broken twice");

        Assert.Equal("{broken once", _preferences.GetString(PreferenceKeys.SavePlayerCorrupt));
        // A different text gets a numbered key instead of replacing the first copy. The missing
        // ".2" key shows that the repeated launch used up no number.
        Assert.Equal("{broken twice", _preferences.GetString(PreferenceKeys.SavePlayerCorrupt + ".1"));
        Assert.False(_preferences.HasKey(PreferenceKeys.SavePlayerCorrupt + ".2"));
    }

    /// <summary>
    /// Whole division gives the level and the remainder the progress: 2345 gives level 23 and
    /// progress 45.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(99, 0, 99)]
    [InlineData(100, 1, 0)]
    [InlineData(2345, 23, 45)]
    public void The_level_is_a_hundredth_of_the_experience(int experience, int level, int progress)
    {
        Assert.Equal((level, progress), (PlayerLevel.FromExperience(experience), PlayerLevel.Progress(experience)));
    }
}

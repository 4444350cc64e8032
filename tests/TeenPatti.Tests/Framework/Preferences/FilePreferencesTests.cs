/*
 * Checks FilePreferences against real files: values are written to a temporary folder and read
 * back by a second instance on the same folder, which plays the part of a restart. Without a
 * deferred flush, a change is written before the setter returns; with one, it waits until the
 * queued action runs or Save is called. The BeforeReplace hook breaks a write after the temporary
 * file exists but before it replaces the store. Logger and clock are fakes shared by the instances
 * a test opens, so log entries add up across reopenings and the names of files moved aside are
 * predictable.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;

namespace TeenPatti.Tests.Framework.Preferences;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so each test gets its own folder. It is
    /// not created here: a test that plants a store file must create it first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tp-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly FakeLogger _logger = new();
    /// <summary>
    /// The names expected for files moved aside contain this instant as 20261223T063005Z, so the
    /// two must change together.
    /// </summary>
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 23, 6, 30, 5, TimeSpan.Zero));

    public void Dispose()
    {
        // Not every test creates the folder, and Directory.Delete throws if it is missing.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string StorePath => Path.Combine(_folder, FilePreferences.FileName);

    private FilePreferences Open(Action<Action>? deferFlush = null) => new(_folder, _logger, _time, deferFlush);

    [Fact]
    public void Integers_and_strings_survive_a_restart_and_stay_apart_in_the_file()
    {
        // The value is itself JSON with an escaped quote, an escaped backslash and a non-ASCII
        // letter. It must be escaped once more inside the store and still come back character for
        // character.
        const string profile = "{\"namePlayer\":\"Ra\\\"j \\\\ \u0915\",\"moneyPlayer\":10000}";
        var prefs = Open();
        prefs.SetString("SavePlayer", profile);
        prefs.SetString("Empty", "");
        prefs.SetInt("UseVideo", 1);
        prefs.SetInt("Low", int.MinValue);
        prefs.SetInt("High", int.MaxValue);
        // A key has one type at a time: setting the string drops the integer, so GetInt below
        // falls back to its default of 7.
        prefs.SetInt("Switch", 5);
        prefs.SetString("Switch", "now a string");
        prefs.SetString("Gone", "x");
        prefs.DeleteKey("Gone");

        var again = Open();

        Assert.Equal(profile, again.GetString("SavePlayer"));
        Assert.Equal("", again.GetString("Empty", "default"));
        Assert.Equal(1, again.GetInt("UseVideo"));
        Assert.Equal(int.MinValue, again.GetInt("Low"));
        Assert.Equal(int.MaxValue, again.GetInt("High"));
        Assert.Equal("now a string", again.GetString("Switch"));
        Assert.Equal(7, again.GetInt("Switch", 7));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(3, again.GetInt("Missing", 3));
        // The raw file is parsed because the getters alone could not show whether a number was
        // stored as text.
        using var file = JsonDocument.Parse(File.ReadAllText(StorePath));
        Assert.Equal(JsonValueKind.Number, file.RootElement.GetProperty("ints").GetProperty("UseVideo").ValueKind);
        Assert.Equal(JsonValueKind.String, file.RootElement.GetProperty("strings").GetProperty("SavePlayer").ValueKind);
        Assert.Empty(_logger.Collector.GetSnapshot());
    }

    [Fact]
    public void A_crash_between_writing_and_replacing_leaves_the_old_store_whole_and_the_leftover_is_cleaned()
    {
        var prefs = Open();
        prefs.SetInt("LastDay", 22);
        // This exception type is not handled by the store, so it escapes from SetInt and leaves
        // the temporary file behind, as a killed process would.
        prefs.BeforeReplace = _ => throw new SimulatedCrash();

        Assert.Throws<SimulatedCrash>(() => prefs.SetInt("LastDay", 23));
        Assert.Single(Directory.GetFiles(_folder, "*.tmp"));

        var afterRestart = Open();
        Assert.Equal(22, afterRestart.GetInt("LastDay"));
        // Opening the store is enough to remove the leftover, and it does so without logging.
        Assert.Equal([StorePath], Directory.GetFiles(_folder));
        Assert.Empty(_logger.Collector.GetSnapshot());
    }

    [Fact]
    public void A_failed_write_is_logged_kept_pending_and_written_by_the_next_save()
    {
        var prefs = Open();
        // An IOException, unlike the simulated crash, is caught: SetInt returns normally, the
        // temporary file is removed, and the value stays in memory as dirty.
        prefs.BeforeReplace = _ => throw new IOException("disk full");

        prefs.SetInt("DaysConnected", 4);

        Assert.True(prefs.IsDirty);
        Assert.False(File.Exists(StorePath));
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Equal(LogLevel.Error, Assert.Single(_logger.Collector.GetSnapshot()).Level);
        prefs.BeforeReplace = null;
        prefs.Save();
        Assert.False(prefs.IsDirty);
        Assert.Equal(4, Open().GetInt("DaysConnected"));
    }

    /// <summary>
    /// Well-formed JSON is refused too if its shape is wrong: 99999999999 does not fit an int, and
    /// the last case holds "a" in both sections although a key may have only one type.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("{\"ints\":{\"a\":\"1\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"ints\":{\"a\":99999999999}}")]
    [InlineData("{\"strings\":{\"a\":1}}")]
    [InlineData("{\"strings\":{\"a\":null}}")]
    [InlineData("{\"ints\":{\"a\":1},\"strings\":{\"a\":\"b\"}}")]
    public void An_unreadable_store_is_moved_aside_reported_once_and_replaced_by_an_empty_one(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StorePath, content);

        var prefs = Open();

        Assert.False(prefs.HasKey("a"));
        string aside = Path.Combine(_folder, "preferences.json.corrupt-20261223T063005Z");
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file is moved, not copied, and no new store exists until the first change is
        // written.
        Assert.False(File.Exists(StorePath));
        prefs.SetInt("UseVideo", 1);
        prefs.SetString("SavePlayer", "{}");
        var warning = Assert.Single(_logger.Collector.GetSnapshot());
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Message);
        Assert.Equal(1, Open().GetInt("UseVideo"));
        // Still the one warning from the first opening: the rewritten store was read without
        // complaint.
        Assert.Single(_logger.Collector.GetSnapshot());
    }

    [Fact]
    public void A_second_corrupt_store_in_the_same_second_does_not_overwrite_the_first_one_kept_aside()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StorePath, "first");
        // The fake clock stands still between the two openings, so both files want the same name
        // and the second one gets the suffix -1.
        Open();
        File.WriteAllText(StorePath, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(StorePath + ".corrupt-20261223T063005Z"));
        Assert.Equal("second", File.ReadAllText(StorePath + ".corrupt-20261223T063005Z-1"));
    }

    [Fact]
    public void Sections_this_version_does_not_know_are_ignored()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StorePath, "{\"version\":2,\"floats\":{\"x\":1.5},\"ints\":{\"a\":3}}");

        Assert.Equal(3, Open().GetInt("a"));
        Assert.Empty(_logger.Collector.GetSnapshot());
    }

    [Fact]
    public void With_a_deferred_flush_the_changes_of_a_frame_are_written_once_and_save_writes_at_once()
    {
        // Takes the place of a frame loop: flushes are only collected here, and the test decides
        // when each one runs.
        var deferred = new List<Action>();
        var prefs = Open(deferred.Add);

        prefs.SetInt("main_menu_show_ad_count", 1);
        prefs.SetInt("main_menu_show_ad_count", 2);
        prefs.SetString("SavePlayer", "{}");

        // The first change queues a flush; the next two find it pending and queue no other.
        Assert.Single(deferred);
        Assert.False(File.Exists(StorePath));
        Assert.True(prefs.IsDirty);
        deferred[0]();
        Assert.Equal(2, Open().GetInt("main_menu_show_ad_count"));

        prefs.SetInt("UseVideo", 1);
        // The first flush has run, so the change above queued a second one. Save writes at once
        // but does not withdraw it.
        prefs.Save();
        Assert.Equal(1, Open().GetInt("UseVideo"));
        deferred[1](); // the flush still queued finds nothing left to write
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void A_context_with_files_flushes_its_preferences_in_the_next_frame()
    {
        var context = GameContext.CreateWithFiles(_time, new GameRandom(1), _folder, new FakeLoggerFactory(_logger));

        context.Preferences.SetInt("LastDay", 23);
        Assert.False(File.Exists(StorePath));
        // Step(0) still runs one frame, which is all the queued flush needs.
        context.Loop.Step(0);

        Assert.Equal(23, Open().GetInt("LastDay"));
    }

    [Fact]
    public void The_default_folder_is_the_users_config_folder()
        => Assert.Equal(
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "TeenPatti"),
            FilePreferences.DefaultFolder);

    private sealed class SimulatedCrash : Exception;

    private sealed class FakeLoggerFactory(FakeLogger logger) : ILoggerFactory
    {
        public ILogger CreateLogger(string categoryName) => logger;
        public void AddProvider(ILoggerProvider provider) { }
        public void Dispose() { }
    }
}

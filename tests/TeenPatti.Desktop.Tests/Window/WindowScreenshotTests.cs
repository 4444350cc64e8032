using Xunit.Abstractions;

namespace TeenPatti.Desktop.Tests.Window;

/// <summary>The real window under Xvfb: the game renders the table, saves the back buffer and exits.</summary>
public sealed class WindowScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("tp-window-").FullName;

    private string _lastStats = "";

    /// <summary>Signs in as a guest, answers the lobby's two panels and picks the Standard table.</summary>
    private static readonly string[] ToTheTable =
        ["--guest", "Asha", "--press", "PanelUseVideo/Panel/ButtonNo", "--press", "PanelDailyReward/Panel/ButtonCollect", "--press", "Tables/ButtonStart"];

    private Screenshot Render(string name, int frames, int seed, bool demo = false, params string[] more)
    {
        string file = Path.Combine(_folder, name + ".png");
        var args = new List<string> { "--screenshot", file, "--frames", frames.ToString(), "--seed", seed.ToString() };
        if (demo) args.Add("--demo");
        args.AddRange(more);
        var result = GameProcess.Run(args, Timeout);
        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.Output}\n{result.Error}");
        Assert.True(File.Exists(file), "No screenshot was written.\n" + result.Output + result.Error);
        // Figures of the run, for the record; budgets are measured in benchmarks, not asserted here.
        foreach (var line in result.Output.Split('\n').Where(l => l.StartsWith("stats:")))
        {
            output.WriteLine($"{name}: {line}");
            _lastStats = line;
        }
        return Screenshot.Load(file);
    }

    [Fact]
    public void The_table_is_drawn_and_changes_as_the_hand_is_dealt()
    {
        // Seated with the bots, then a second later than the first deal (3 s after the second seat is taken).
        var early = Render("seated", frames: 90, seed: 7, more: ToTheTable);
        var dealt = Render("dealt", frames: 450, seed: 7, more: ToTheTable);
        Assert.Contains("screensaver=inhibited", _lastStats); // the display stays awake while the table is up

        Assert.Equal((1280, 720), (early.Width, early.Height));
        Assert.True(early.LuminanceSpread() > 20, $"The first image looks blank (luminance spread {early.LuminanceSpread():F1}).");
        Assert.True(dealt.ColourCount() > 500, $"The dealt table has only {dealt.ColourCount()} colours.");
        double difference = dealt.DifferenceFrom(early);
        Assert.True(difference > 0.01, $"Dealing changed only {difference:P2} of the pixels.");
    }

    [Theory]
    [InlineData(false, 960, 540)]
    [InlineData(true, 1280, 720)]
    public void Full_screen_kept_in_the_preferences_fills_the_display_at_start(bool fullScreen, int width, int height)
    {
        string profile = Path.Combine(_folder, "profile-" + fullScreen);
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "preferences.json"), "{\"ints\":{\"FullScreen\":" + (fullScreen ? 1 : 0) + "},\"strings\":{}}");

        var shot = Render("full-screen-" + fullScreen, frames: 30, seed: 7, more: ["--width", "960", "--height", "540", "--profile-dir", profile]);

        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.True(shot.LuminanceSpread() > 20, "The launch screen looks blank.");
    }

    [Theory]
    [InlineData(500, 300, 960, 540)]
    [InlineData(1000, 400, 1000, 540)]
    [InlineData(1100, 660, 1100, 660)]
    public void A_window_kept_smaller_than_readable_comes_back_at_the_minimum(int keptWidth, int keptHeight, int width, int height)
    {
        string profile = Path.Combine(_folder, $"small-{keptWidth}x{keptHeight}");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "preferences.json"), "{\"ints\":{},\"strings\":{\"Window\":\"0,0," + keptWidth + "," + keptHeight + "\"}}");

        // Real time (a screenshot run ignores the kept window); a step no screen has stops it once the window is up.
        string port = Random.Shared.Next(40000, 50000).ToString();
        var result = GameProcess.Run(["--profile-dir", profile, "--link-port", port, "--press", "NoSuchButton"], Timeout);

        // (xvfb-run may put its own failure code over the game's 7 when it cannot clean up after itself.)
        Assert.True(result.ExitCode != 0, "The game did not fail.");
        Assert.Contains("NoSuchButton", result.Error);
        Assert.Contains($"Window {width}x{height}", result.Output);
    }

    [Fact]
    public void The_game_opens_on_the_launch_screen_and_a_guest_comes_to_the_lobby_before_any_table()
    {
        var launch = Render("launch", frames: 30, seed: 7);
        var lobby = Render("lobby", frames: 60, seed: 7, more: ["--guest", "Asha"]);
        var table = Render("table", frames: 450, seed: 7, more: ToTheTable);

        foreach (var (name, shot) in new[] { ("launch", launch), ("lobby", lobby) })
        {
            Assert.True(shot.LuminanceSpread() > 20, $"The {name} screen looks blank (luminance spread {shot.LuminanceSpread():F1}).");
            Assert.True(shot.DifferenceFrom(table) > 0.2, $"The {name} screen differs from the table in only {shot.DifferenceFrom(table):P1} of the pixels.");
        }
        Assert.True(lobby.DifferenceFrom(launch) > 0.1, $"The lobby differs from the launch screen in only {lobby.DifferenceFrom(launch):P1} of the pixels.");

        // The house button leaves the table (in the hand, once confirmed); the lobby comes back with the last game's result over it.
        var back = Render("back-in-lobby", frames: 600, seed: 7, more: [.. ToTheTable, "--press", "wait:300", "--press", "HomeButton",
            "--press", "PanelConfirm/Panel/ButtonYes"]);
        Assert.True(back.DifferenceFrom(table) > 0.2, $"After leaving, the window differs from the table in only {back.DifferenceFrom(table):P1} of the pixels.");
        Assert.DoesNotContain("screensaver=inhibited", _lastStats);
    }

    [Fact]
    public void Andar_Bahar_opens_from_the_lobby_on_its_own_table()
    {
        string[] toAndarBahar = [.. ToTheTable[..^1], "Tables/ButtonAndarBahar"];
        var standard = Render("standard", frames: 450, seed: 7, more: ToTheTable);
        var andarBahar = Render("andar-bahar", frames: 450, seed: 7, more: toAndarBahar);

        Assert.True(andarBahar.ColourCount() > 500, $"The Andar Bahar table has only {andarBahar.ColourCount()} colours.");
        Assert.True(andarBahar.DifferenceFrom(standard) > 0.2, $"The Andar Bahar table differs from the Standard one in only {andarBahar.DifferenceFrom(standard):P1} of the pixels.");
        Assert.Contains("screensaver=inhibited", _lastStats);
    }

    [Fact]
    public void The_same_seed_and_frame_count_give_the_same_picture_and_another_seed_another_hand()
    {
        // The demonstration table shows the dealt faces, so another seed shows other cards.
        var first = Render("seed7-a", frames: 300, seed: 7, demo: true);
        var again = Render("seed7-b", frames: 300, seed: 7, demo: true);
        var other = Render("seed8", frames: 300, seed: 8, demo: true);

        Assert.True(first.DifferenceFrom(again) < 0.001, $"Two runs with one seed differ in {first.DifferenceFrom(again):P2} of the pixels.");
        Assert.True(first.DifferenceFrom(other) > 0.002, "Another seed dealt a picture identical to the first.");
    }

    [Theory]
    [InlineData(300, "green")]
    [InlineData(560, "yellow")]
    [InlineData(760, "red")]
    public void The_turn_timer_ring_sweeps_green_then_yellow_then_red(int frames, string colour)
    {
        // The demonstration table's seat 3 runs a quick timer from about 3.9 s; its ring's band starts at the top
        // and sweeps clockwise, so a point just right of the top is filled from the first step on.
        var shot = Render("timer-" + colour, frames, seed: 7, demo: true);
        var (r, g, b) = shot.At(1150, 318);
        string seen = r > 200 && g > 200 && b < 90 ? "yellow" : g > 200 && r < 90 ? "green" : r > 200 && g < 90 ? "red" : $"rgb({r},{g},{b})";
        Assert.Equal(colour, seen);
    }

    [Fact]
    public void A_missing_font_stops_the_game_with_a_message_and_a_failure_code()
    {
        var result = GameProcess.Run(["--font", Path.Combine(_folder, "no-such-font.ttf"), "--screenshot", Path.Combine(_folder, "x.png")], Timeout);
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("no-such-font.ttf", result.Error);
        Assert.False(File.Exists(Path.Combine(_folder, "x.png")));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

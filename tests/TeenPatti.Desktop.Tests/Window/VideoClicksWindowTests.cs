using Xunit.Abstractions;

namespace TeenPatti.Desktop.Tests.Window;

/// <summary>
/// Two games through the room server at one table with the synthetic camera; the second clicks, in his window, the
/// first's video (full screen), the full-screen view (closed), and the video switch twice (every surface off, on).
/// </summary>
// Four games and two servers at once slow each other down past the waits these tests allow; one at a time.
[Collection("Video windows")]
public sealed class VideoClicksWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tp-video-clicks-").FullName;

    // Where the videos stand on a player's screen, at the four other places (top left, top right, left, right) and
    // his own: beside the seat's picture when the video came after the seat was set up, in the picture when before.
    public static readonly (int X, int Y)[] OtherVideos =
        [(176, 168), (1102, 168), (66, 440), (1204, 440), (280, 168), (1000, 168), (170, 440), (1100, 440)];
    private static readonly (int X, int Y)[] OwnVideos = [(484, 588), (585, 588)];
    private const int VideoRadius = 46;

    private static string[] Game(Uri server, string guest, string profile, string shot, int frames, params string[] steps) =>
    [
        "--server", server.ToString(), "--camera", "synthetic", "--guest", guest, "--profile-dir", profile,
        "--press", "PanelUseVideo/Panel/ButtonYes", "--press", "PanelDailyReward/Panel/ButtonCollect", "--press", "Tables/ButtonStart",
        .. steps.SelectMany(s => new[] { "--press", s }), "--screenshot", shot, "--frames", frames.ToString(),
    ];

    // The synthetic camera's ball, (255, 200, 20).
    private static bool IsBall((int R, int G, int B) c) => c.R > 225 && Math.Abs(c.G - 200) < 22 && c.B < 60;

    private static int BallIn(Screenshot shot, (int X, int Y) centre, int radius)
    {
        int count = 0;
        for (int y = Math.Max(0, centre.Y - radius); y <= Math.Min(shot.Height - 1, centre.Y + radius); y++)
        {
            for (int x = Math.Max(0, centre.X - radius); x <= Math.Min(shot.Width - 1, centre.X + radius); x++)
            {
                if ((x - centre.X) * (x - centre.X) + (y - centre.Y) * (y - centre.Y) <= radius * radius && IsBall(shot.At(x, y)))
                    count++;
            }
        }
        return count;
    }

    // Share of the pixels of a band of columns that are black.
    private static double BlackIn(Screenshot shot, int x0, int x1)
    {
        int black = 0;
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = shot.At(x, y);
                if (r + g + b < 30) black++;
            }
        }
        return black / (double)((x1 - x0) * shot.Height);
    }

    [Fact]
    public async Task A_click_on_a_seat_video_opens_it_full_screen_a_click_there_closes_it_and_the_switch_turns_every_video_off_and_on()
    {
        using var server = RoomServerProcess.Start();
        string asha = Path.Combine(_folder, "asha.png");
        var first = Task.Run(() => GameProcess.Run(Game(server.Url, "Asha", Path.Combine(_folder, "asha"), asha, 2700, "wait:120", "shot:seated"), TimeSpan.FromSeconds(150)));
        // Her table first, so that his start button brings him to it.
        await GameProcess.WhenSaved(Path.Combine(_folder, "asha-seated.png"), first, TimeSpan.FromSeconds(60));

        string ravi = Path.Combine(_folder, "ravi.png");
        var result = await Task.Run(() => GameProcess.Run(Game(server.Url, "Ravi", Path.Combine(_folder, "ravi"), ravi, 1500,
            "wait:180", "shot:seat", "click:VideoSurface-1", "wait:60", "shot:full", "click:FullScreenVideo", "wait:30", "shot:closed",
            "click:ButtonVideo", "wait:30", "shot:off", "click:ButtonVideo", "wait:60", "shot:on"), TimeSpan.FromSeconds(150)));
        Assert.True(result.ExitCode == 0, $"Ravi's game exited with {result.ExitCode}.\n{result.Error}");
        await first;
        Screenshot Shot(string name) =>
            File.Exists(Path.Combine(_folder, $"ravi-{name}.png")) ? Screenshot.Load(Path.Combine(_folder, $"ravi-{name}.png"))
                : throw new Xunit.Sdk.XunitException($"No picture '{name}': the clicks did not all happen.\n{result.Error}");

        // At the table: her video (in whichever place she sits; the bots have none) and his own, each with the
        // moving ball somewhere in its circle.
        var seat = Shot("seat");
        (int X, int Y) Showing((int X, int Y)[] spots, string whose)
        {
            var counts = spots.Select(p => BallIn(seat, p, VideoRadius)).ToArray();
            var found = spots.Where((_, i) => counts[i] > 30).ToArray();
            Assert.True(found.Length == 1, $"{found.Length} spots show {whose} video ({string.Join(", ", counts)} ball pixels); one should.");
            return found[0];
        }
        var herVideo = Showing(OtherVideos, "Asha's");
        var ownVideo = Showing(OwnVideos, "his own");
        foreach (var name in new[] { "seat", "full", "closed", "off", "on" })
            output.WriteLine($"{name}: ball pixels {BallIn(Shot(name), herVideo, VideoRadius)} in her video, {BallIn(Shot(name), ownVideo, VideoRadius)} in his own");
        foreach (var name in new[] { "seat", "closed", "on" })
        {
            var shot = Shot(name);
            int hers = BallIn(shot, herVideo, VideoRadius), own = BallIn(shot, ownVideo, VideoRadius);
            Assert.True(hers > 30, $"{name}: no video of Asha in her seat ({hers} ball pixels).");
            Assert.True(own > 30, $"{name}: no own video in his seat ({own} ball pixels).");
            Assert.True(BlackIn(shot, 0, 120) < 0.5, $"{name}: the table is not shown.");
        }

        // Full screen: her picture (4:3) fills the height in the middle, black on both sides, the table gone.
        var full = Shot("full");
        Assert.True(BlackIn(full, 0, 150) > 0.98 && BlackIn(full, 1130, 1280) > 0.98, "The full-screen view has no black sides.");
        Assert.True(BlackIn(full, 170, 1110) < 0.02, "The full-screen picture does not fill the middle.");
        Assert.True(BallIn(full, (640, 360), 360) > 5000, "The full-screen view does not show her video large.");

        // Off: neither video shows.
        var off = Shot("off");
        Assert.Equal((0, 0), (BallIn(off, herVideo, VideoRadius), BallIn(off, ownVideo, VideoRadius)));
        Assert.True(off.DifferenceFrom(Shot("closed")) > 0.005, "Turning the video off changed nothing.");
    }

    public void Dispose()
    {
        // To look at the pictures of a run: TEENPATTI_KEEP_PICTURES=DIR.
        if (Environment.GetEnvironmentVariable("TEENPATTI_KEEP_PICTURES") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var png in Directory.EnumerateFiles(_folder, "*.png"))
                File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        }
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

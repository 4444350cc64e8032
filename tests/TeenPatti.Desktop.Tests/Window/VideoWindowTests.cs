using Xunit.Abstractions;

namespace TeenPatti.Desktop.Tests.Window;

/// <summary>Two games through the room server at one table, each with the synthetic camera: one shows the other's video moving.</summary>
// Four games and two servers at once slow each other down past the waits these tests allow; one at a time.
[Collection("Video windows")]
public sealed class VideoWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tp-video-").FullName;

    private static string[] Game(Uri server, string guest, string profile, string shot, int frames, params string[] more) =>
    [
        "--server", server.ToString(), "--camera", "synthetic", "--guest", guest, "--profile-dir", profile,
        "--press", "PanelUseVideo/Panel/ButtonYes", "--press", "PanelDailyReward/Panel/ButtonCollect", "--press", "Tables/ButtonStart",
        "--screenshot", shot, "--frames", frames.ToString(), .. more,
    ];

    // The synthetic camera's ball, (255, 200, 20); gold on the table (the pot's chips) is close, but stands still.
    private static bool IsBall(Screenshot shot, int x, int y)
    {
        var (r, g, b) = shot.At(x, y);
        return r > 225 && Math.Abs(g - 200) < 22 && b < 60;
    }

    // Where the ball is in one picture and not in the other, above the own seat (whose video is the own camera).
    private static (int Count, double X, double Y) BallOnlyIn(Screenshot shot, Screenshot other)
    {
        int count = 0; double sx = 0, sy = 0;
        for (int y = 0; y < 520; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                if (IsBall(shot, x, y) && !IsBall(other, x, y)) { count++; sx += x; sy += y; }
            }
        }
        return count == 0 ? (0, 0, 0) : (count, sx / count, sy / count);
    }


    [Fact]
    public async Task Through_the_server_each_sees_the_others_camera_move_in_his_seat()
    {
        using var server = RoomServerProcess.Start();
        var asha = Task.Run(() => GameProcess.Run(Game(server.Url, "Asha", Path.Combine(_folder, "asha"), Path.Combine(_folder, "asha.png"), 2400,
            "--press", "wait:120", "--press", "shot:seated"), TimeSpan.FromSeconds(120)));
        // Asha's table first, so Ravi's start button brings him to it.
        await GameProcess.WhenSaved(Path.Combine(_folder, "asha-seated.png"), asha, TimeSpan.FromSeconds(60));
        string ravi = Path.Combine(_folder, "ravi.png");
        var result = await Task.Run(() => GameProcess.Run(Game(server.Url, "Ravi", Path.Combine(_folder, "ravi"), ravi, 900, "--shot-at", "840"), TimeSpan.FromSeconds(120)));
        Assert.True(result.ExitCode == 0, $"Ravi's game exited with {result.ExitCode}.\n{result.Error}");
        var first = Screenshot.Load(Path.Combine(_folder, "ravi-840.png"));
        var second = Screenshot.Load(ravi);
        await asha;

        var before = BallOnlyIn(first, second);
        var after = BallOnlyIn(second, first);
        output.WriteLine($"ball before {before}, after {after}");
        Assert.True(before.Count > 30 && after.Count > 30, $"No moving video of Asha on Ravi's screen ({before.Count}, {after.Count} pixels).");
        foreach (var (_, x, y) in new[] { before, after })
        {
            double nearest = VideoClicksWindowTests.OtherVideos.Min(p => Math.Sqrt(Math.Pow(p.X - x, 2) + Math.Pow(p.Y - y, 2)));
            Assert.True(nearest < 80, $"The moving video at ({x:F0}, {y:F0}) is not by a seat ({nearest:F0} px from the nearest).");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

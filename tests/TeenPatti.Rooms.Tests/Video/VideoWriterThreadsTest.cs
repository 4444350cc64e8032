using Microsoft.Extensions.DependencyInjection;
using TeenPatti.RoomServer.Hosting;
using TeenPatti.RoomServer.Video;
using TeenPatti.Rooms.Tests.Server;

namespace TeenPatti.Rooms.Tests.Video;

/// <summary>The relay's writer threads: as many as set, at the nice value set.</summary>
public sealed class VideoWriterThreadsTest
{
    [Fact]
    public async Task The_writers_are_threads_of_their_own_at_the_nice_value_set()
    {
        if (!OperatingSystem.IsLinux())
            return;
        await using var app = RoomServerApp.Build(["--urls", "http://127.0.0.1:0"], new Dictionary<string, string?>
        {
            ["Video:WriterThreads"] = "3",
            // No other test sets this value: the threads counted are this server's.
            ["Video:WriterNice"] = "7",
        });
        using var writers = app.Services.GetRequiredService<VideoWriters>();

        await Poll.UntilAsync(() => WriterNiceValues().Count(n => n == 7) == 3, "three writer threads at nice 7");
    }

    private static List<int> WriterNiceValues()
    {
        var values = new List<int>();
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("video writer", StringComparison.Ordinal))
                    continue;
                // Fields after the command's closing parenthesis start at the third; the nice value is the 19th.
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                values.Add(int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }

        return values;
    }
}

/*
 * Parses argument lists straight into options, without starting the game. A successful parse gives
 * options and an empty error list, while a refused one gives null and at least one message. The
 * cases cover the flags together, the defaults, invitation links buried in copied text and values
 * that must be refused.
 */
using TeenPatti.Desktop.Hosting;

namespace TeenPatti.Desktop.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void Every_flag_reaches_the_options()
    {
        var o = CommandLine.Parse([
            "--server", "http://127.0.0.1:5055", "--profile-dir", "/tmp/p2", "--link", "teenpatti://invite?data=abc",
            "--seed", "42", "--screenshot", "out.png", "--frames", "90", "--guest", "Asha", "--font", "/f.ttf", "--no-vsync",
        ], out var errors);

        Assert.Empty(errors);
        Assert.NotNull(o);
        Assert.Equal(new Uri("http://127.0.0.1:5055"), o.Server);
        Assert.Equal("/tmp/p2", o.ProfileDir);
        Assert.Equal("teenpatti", o.Link!.Scheme);
        Assert.Equal(42, o.Seed);
        Assert.Equal(("out.png", 90), (o.Screenshot, o.Frames));
        Assert.Equal(("Asha", "/f.ttf"), (o.Guest, o.Font));
        Assert.False(o.Vsync);
        // No flag in the list names FixedFrameTime. It follows from the others, and an empty
        // command line leaves it false.
        Assert.True(o.FixedFrameTime);
    }

    [Fact]
    public void No_flags_play_offline_in_real_time_with_a_clock_seed()
    {
        var o = CommandLine.Parse([], out var errors);
        Assert.Empty(errors);
        Assert.Null(o!.Server);
        Assert.Null(o.Seed);
        Assert.False(o.FixedFrameTime);
        Assert.Equal((1280, 720), (o.Width, o.Height));
    }

    /// <summary>
    /// The link is cut out of the text around it: in the third case the leading words, both quotes,
    /// the final full stop and the line break all go. A plain https address is accepted too, so the
    /// scheme is not limited to the game's own.
    /// </summary>
    [Theory]
    [InlineData("teenpatti://join/invite?data=Private_ab12", "teenpatti://join/invite?data=Private_ab12")]
    [InlineData("Hey, wanna play a teen patty game with me? Go to: teenpatti://join/invite?data=Private_ab12", "teenpatti://join/invite?data=Private_ab12")]
    [InlineData("  \"Go to: teenpatti://join/invite?data=Private_ab12.\"\n", "teenpatti://join/invite?data=Private_ab12")]
    [InlineData("https://example.org/x", "https://example.org/x")]
    public void A_link_is_found_in_the_copied_text(string given, string link)
    {
        // The same text must work after --link and as a bare argument, and it arrives as one
        // argument even when it contains spaces.
        foreach (string[] args in new[] { new[] { "--link", given }, new[] { given } })
        {
            var o = CommandLine.Parse(args, out var errors);
            Assert.Empty(errors);
            Assert.Equal(new Uri(link), o!.Link);
        }
    }

    /// <summary>
    /// Some values fail to parse, such as "many" for a number. Others parse but are out of range,
    /// such as 0 frames or a width of 10. An unknown flag is refused rather than ignored.
    /// </summary>
    [Theory]
    [InlineData("--link", "Go to: nowhere")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed", "x")]
    [InlineData("--width", "10")]
    [InlineData("--no-such-flag", "1")]
    [InlineData("--server", "not a url")]
    public void Bad_flags_are_refused_with_a_message(string flag, string value)
    {
        var o = CommandLine.Parse([flag, value], out var errors);
        Assert.Null(o);
        Assert.NotEmpty(errors);
    }
}

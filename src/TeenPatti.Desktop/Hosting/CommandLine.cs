using System.CommandLine;

namespace TeenPatti.Desktop.Hosting;

/// <summary>The game's command line: flags to <see cref="DesktopOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>Builds the root command; <paramref name="run"/> gets the parsed options and returns the exit code.</summary>
    public static RootCommand Build(Func<DesktopOptions, int> run)
    {
        var server = new Option<Uri?>("--server") { HelpName = "URL", Description = "Room server URL; without it the game plays offline against bots.", CustomParser = AbsoluteUri };
        var profileDir = new Option<string?>("--profile-dir") { HelpName = "DIR", Description = "Folder for the stored profile (two players on one machine)." };
        var link = new Option<Uri?>("--link") { HelpName = "URL", Description = "Open an invitation link.", CustomParser = AbsoluteUri };
        var seed = new Option<long?>("--seed") { HelpName = "N", Description = "Seed of the random source." };
        var screenshot = new Option<string?>("--screenshot") { HelpName = "FILE", Description = "Render, save a PNG of the window to FILE, and exit." };
        var frames = new Option<int>("--frames") { HelpName = "N", Description = "Frames to render before the screenshot.", DefaultValueFactory = _ => 60 };
        var guest = new Option<string?>("--guest") { HelpName = "NAME", Description = "Play as a guest with this name." };
        var font = new Option<string?>("--font") { HelpName = "FILE", Description = "TrueType font file to use instead of DejaVu Sans (setting: TEENPATTI_FONT).",
            DefaultValueFactory = _ => Environment.GetEnvironmentVariable("TEENPATTI_FONT") is { Length: > 0 } f ? f : null };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display between frames (measuring)." };
        var demo = new Option<bool>("--demo") { Description = "Show the demonstration table instead of a real one." };
        var artSheets = new Option<string?>("--art-sheets") { HelpName = "DIR", Description = "Save the painted pictures (atlas pages) as PNG files in DIR.", Hidden = true };
        var press = new Option<string[]>("--press") { HelpName = "PATH", Description = "Press this button of the current screen as soon as it shows (repeatable, in order; for screenshots).", AllowMultipleArgumentsPerToken = false };
        var linkArgument = new Argument<Uri?>("link") { Description = "An invitation link (teenpatti://...), as the desktop passes it.", Arity = ArgumentArity.ZeroOrOne, CustomParser = AbsoluteUri };
        var width = new Option<int>("--width") { HelpName = "PIXELS", Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { HelpName = "PIXELS", Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };

        AtLeast(frames, 1);
        AtLeast(width, 320);
        AtLeast(height, 180);

        var root = new RootCommand("Teen Patti: the three-card game at a table of five.")
        {
            server, profileDir, link, seed, screenshot, frames, guest, font, noVsync, demo, artSheets, press, width, height, linkArgument,
        };
        root.SetAction(parse => run(new DesktopOptions
        {
            Server = parse.GetValue(server),
            ProfileDir = parse.GetValue(profileDir),
            Link = parse.GetValue(link) ?? parse.GetValue(linkArgument),
            Seed = parse.GetValue(seed),
            Screenshot = parse.GetValue(screenshot),
            Frames = parse.GetValue(frames),
            Guest = parse.GetValue(guest),
            Font = parse.GetValue(font),
            NoVsync = parse.GetValue(noVsync),
            Demo = parse.GetValue(demo),
            ArtSheets = parse.GetValue(artSheets),
            Press = parse.GetValue(press) ?? [],
            Width = parse.GetValue(width),
            Height = parse.GetValue(height),
        }));
        return root;
    }

    private static Uri? AbsoluteUri(System.CommandLine.Parsing.ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri)) return uri;
        r.AddError($"'{text}' is not an absolute URL.");
        return null;
    }

    /// <summary>Refuses a number below <paramref name="min"/>; a value that is no number is refused by the parser itself.</summary>
    private static void AtLeast(Option<int> option, int min) =>
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && int.TryParse(r.Tokens[^1].Value, out int n) && n < min)
                r.AddError($"{option.Name} must be at least {min}.");
        });

    /// <summary>Parses arguments without running anything; null (with errors) when they do not parse.</summary>
    public static DesktopOptions? Parse(string[] args, out IReadOnlyList<string> errors)
    {
        DesktopOptions? result = null;
        var parse = Build(o => { result = o; return 0; }).Parse(args);
        errors = parse.Errors.Select(e => e.Message).ToList();
        if (errors.Count > 0) return null;
        parse.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        return result;
    }
}

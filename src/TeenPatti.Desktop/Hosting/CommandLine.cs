using System.CommandLine;

namespace TeenPatti.Desktop.Hosting;

/// <summary>
/// The game's command line: flags to <see cref="DesktopOptions"/>. The flags that are settings go over
/// appsettings.json and the TEENPATTI_ environment variables (<see cref="DesktopSettings"/>).
/// </summary>
public sealed class CommandLine
{
    private readonly SettingsSources _sources;
    private readonly Option<string?> _profileDir = new("--profile-dir") { HelpName = "DIR", Description = "Folder for the stored profile (two players on one machine)." };
    private readonly Option<Uri?> _link = new("--link") { HelpName = "URL", Description = "Open an invitation link (or the text the share copied, with the link in it).", CustomParser = Link };
    private readonly Option<long?> _seed = new("--seed") { HelpName = "N", Description = "Seed of the random source." };
    private readonly Option<string?> _screenshot = new("--screenshot") { HelpName = "FILE", Description = "Render, save a PNG of the window to FILE, and exit." };
    private readonly Option<int> _frames = new("--frames") { HelpName = "N", Description = "Frames to render before the screenshot.", DefaultValueFactory = _ => 60 };
    private readonly Option<string?> _guest = new("--guest") { HelpName = "NAME", Description = "Play as a guest with this name." };
    private readonly Option<bool> _noVsync = new("--no-vsync") { Description = "Do not wait for the display between frames (measuring; setting: Vsync=false)." };
    private readonly Option<bool> _demo = new("--demo") { Description = "Show the demonstration table instead of a real one." };
    private readonly Option<string?> _artSheets = new("--art-sheets") { HelpName = "DIR", Description = "Save the painted pictures (atlas pages) as PNG files in DIR.", Hidden = true };
    private readonly Option<int[]> _shotAt = new("--shot-at") { HelpName = "N", Description = "Also save the picture after N frames, as FILE-N.png (repeatable; with --screenshot).", AllowMultipleArgumentsPerToken = false };
    private readonly Option<int> _statsFrom = new("--stats-from") { HelpName = "N", Description = "Count the exit's frame figures from frame N on (with --screenshot; 1 by default).", DefaultValueFactory = _ => 1 };
    private readonly Option<string[]> _press = new("--press") { HelpName = "PATH", Description = "Press this button of the current screen as soon as it shows (repeatable, in order; for screenshots; wait:N, click:PATH, shot:NAME).", AllowMultipleArgumentsPerToken = false };
    private readonly Argument<Uri?> _linkArgument = new("link") { Description = "An invitation link (teenpatti://...), as the desktop passes it.", Arity = ArgumentArity.ZeroOrOne, CustomParser = Link };

    /// <summary>Flags that set one setting each, by the setting's key; their values are checked with the settings'.</summary>
    private readonly (Option<string?> Option, string Key)[] _settings =
    [
        Setting("--server", "URL", "Room server URL, or several nodes' URLs separated by commas; without it the game plays offline against bots.", nameof(DesktopSettings.Server)),
        Setting("--font", "FILE", "TrueType font file to use instead of DejaVu Sans.", nameof(DesktopSettings.Font)),
        Setting("--width", "PIXELS", "Window width in pixels (1280).", nameof(DesktopSettings.Width)),
        Setting("--height", "PIXELS", "Window height in pixels (720).", nameof(DesktopSettings.Height)),
        Setting("--log-level", "LEVEL", "Trace, Debug, Information, Warning, Error, Critical or None (Information).", nameof(DesktopSettings.LogLevel)),
        Setting("--frame-cap", "FPS", "Frames per second at most, with or without vsync (60).", nameof(DesktopSettings.FrameCap)),
        Setting("--camera", "auto|synthetic|none|DEVICE", "Camera of the table video: the first camera or else the synthetic one, the synthetic one, none, or a device number or path (auto).", nameof(DesktopSettings.Camera)),
        Setting("--link-port", "PORT", "Loopback port on which the running game takes links opened later.", nameof(DesktopSettings.LinkPort)),
    ];

    private CommandLine(SettingsSources sources)
    {
        _sources = sources;
        _frames.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && int.TryParse(r.Tokens[^1].Value, out int n) && n < 1)
                r.AddError($"{_frames.Name} must be at least 1.");
        });
        Root = new RootCommand("Teen Patti: the three-card game at a table of five.\nA setting's flag goes over its environment variable (TEENPATTI_<setting>), which goes over appsettings.json beside the program.");
        foreach (var (option, _) in _settings) Root.Options.Add(option);
        foreach (var option in new Option[] { _profileDir, _link, _seed, _screenshot, _frames, _guest, _noVsync, _demo, _artSheets, _press, _shotAt, _statsFrom }) Root.Options.Add(option);
        Root.Arguments.Add(_linkArgument);
    }

    private RootCommand Root { get; }

    /// <summary>Builds the root command; <paramref name="run"/> gets the options and returns the exit code.</summary>
    public static RootCommand Build(Func<DesktopOptions, int> run, SettingsSources? sources = null)
    {
        var line = new CommandLine(sources ?? SettingsSources.Default);
        line.Root.SetAction(parse =>
        {
            // Reached only when the arguments themselves parsed. Settings that do not fit give
            // null, and then each message goes to the error writer and the exit code is 1.
            if (line.Resolve(parse, out var errors) is { } options) return run(options);
            foreach (string error in errors) parse.InvocationConfiguration.Error.WriteLine(error);
            return 1;
        });
        return line.Root;
    }

    /// <summary>Parses arguments and settings without running anything; null (with errors) when they do not fit.</summary>
    public static DesktopOptions? Parse(string[] args, out IReadOnlyList<string> errors, SettingsSources? sources = null)
    {
        var line = new CommandLine(sources ?? SettingsSources.Default);
        var parse = line.Root.Parse(args);
        errors = parse.Errors.Select(e => e.Message).ToList();
        // Parse errors return before any settings are read; otherwise Resolve replaces the list
        // with its own messages, which is empty on success.
        return errors.Count > 0 ? null : line.Resolve(parse, out errors);
    }

    private DesktopOptions? Resolve(ParseResult parse, out IReadOnlyList<string> errors)
    {
        // Only flags given go over the lower layers.
        var flags = new Dictionary<string, string?>();
        foreach (var (option, key) in _settings)
            if (parse.GetResult(option) is { Implicit: false }) flags[key] = parse.GetValue(option);
        if (parse.GetResult(_noVsync) is { Implicit: false }) flags[nameof(DesktopSettings.Vsync)] = (!parse.GetValue(_noVsync)).ToString();
        var settings = DesktopSettings.Load(_sources, flags, FlagOf, out errors);
        if (settings is null) return null;
        return new DesktopOptions
        {
            Server = settings.ServerUri,
            OpenId = settings.OpenId(),
            Servers = settings.ServerUris,
            ProfileDir = parse.GetValue(_profileDir),
            Link = parse.GetValue(_link) ?? parse.GetValue(_linkArgument),
            Seed = parse.GetValue(_seed),
            Screenshot = parse.GetValue(_screenshot),
            Frames = parse.GetValue(_frames),
            Guest = parse.GetValue(_guest),
            Font = settings.Font is { Length: > 0 } font ? font : null,
            Vsync = settings.Vsync,
            Demo = parse.GetValue(_demo),
            ArtSheets = parse.GetValue(_artSheets),
            Press = parse.GetValue(_press) ?? [],
            ShotAt = parse.GetValue(_shotAt) is { Length: > 0 } shots ? shots : [],
            StatsFrom = Math.Max(1, parse.GetValue(_statsFrom)),
            Width = settings.Width,
            Height = settings.Height,
            LogLevel = settings.LogLevel,
            LinkPort = settings.LinkPort,
            FrameCap = settings.FrameCap,
            Camera = settings.Camera,
            QuietFrameRate = settings.QuietFrameRate,
        };
    }

    /// <summary>
    /// Names the flag behind a settings key for error messages. Vsync needs its own case because
    /// its flag is not in _settings; First throws for any other key without a flag, so a new flag
    /// written into the dictionary by hand needs a case here as well.
    /// </summary>
    private string FlagOf(string key) =>
        key == nameof(DesktopSettings.Vsync) ? _noVsync.Name : _settings.First(s => s.Key == key).Option.Name;

    /// <summary>
    /// Static because field initialisers call it. The key must equal a DesktopSettings property
    /// name, which the callers ensure with nameof, since the configuration is bound by that name.
    /// </summary>
    private static (Option<string?>, string) Setting(string name, string helpName, string description, string key) =>
        (new(name) { HelpName = helpName, Description = $"{description} (setting: {key})" }, key);

    // A link, or the share's whole copied sentence with the game's link inside it.
    private static Uri? Link(System.CommandLine.Parsing.ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // When no game link is found in the text, the trimmed text must itself be an absolute URL:
        // "hello" fails, and AddError makes the whole parse fail, so the null returned with it
        // never reaches the options.
        string link = Client.Lobby.InviteLink.FindIn(text) ?? text.Trim();
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri)) return uri;
        r.AddError($"'{text}' is not an absolute URL and holds no {Client.Lobby.InviteLink.Scheme} link.");
        return null;
    }
}

using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using TeenPatti.Client;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Client.Video;
using TeenPatti.Desktop.Demo;
using TeenPatti.Desktop.Fonts;
using TeenPatti.Desktop.Hosting;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Desktop.Session;
using TeenPatti.Desktop.Video;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.Threading;
using TeenPatti.Framework.UI;

// The desktop game's composition root: the command line, logging, the client's context (clock, random,
// preferences), the window, and on it the game session (or the demonstration table) are all put together here.
// The session then composes the client itself (GameSession).
return CommandLine.Build(Run).Parse(args).Invoke();

static int Run(DesktopOptions options)
{
    var fonts = FontLocator.Locate(options.Font, out string? error);
    if (fonts is null)
    {
        Console.Error.WriteLine(error);
        return 3;
    }
    if (!options.Demo && !File.Exists(Path.Combine(GameScreenFiles.DefaultScreensDirectory, "table.json")))
    {
        Console.Error.WriteLine($"The screens' layouts were not found in {GameScreenFiles.DefaultScreensDirectory}.");
        return 4;
    }
    using var loggers = LoggerFactory.Create(b => b
        .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; })
        .SetMinimumLevel(options.LogLevel));
    var log = loggers.CreateLogger("TeenPatti.Desktop");
    // A link opened while the game runs goes to that game; this launch then has nothing more to do.
    if (options.Link is { } link && !options.FixedFrameTime && options.ProfileDir is null
        && GameSession.TryForwardToRunningGameAsync(link.ToString(), options.LinkPort).GetAwaiter().GetResult())
    {
        log.LogInformation("The link was handed to the game already running");
        return 0;
    }
    // A screenshot run without a profile folder keeps its profile in memory and its leaderboard in a scratch folder.
    string? scratch = options.ProfileDir is null && options.FixedFrameTime ? Directory.CreateTempSubdirectory("teenpatti-").FullName : null;
    string dataFolder = options.ProfileDir ?? scratch ?? FilePreferences.DefaultFolder;
    Directory.CreateDirectory(dataFolder);
    try
    {
        // Screenshot runs play on virtual time, one 60th of a second a frame.
        var virtualTime = options.FixedFrameTime ? new FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero)) : null;
        var time = (TimeProvider?)virtualTime ?? TimeProvider.System;
        var random = options.Seed is { } given ? new GameRandom(given) : GameRandom.FromEntropy();
        log.LogInformation("Seed {Seed}", random.Seed);
        var context = options.ProfileDir is null && options.FixedFrameTime
            ? new GameContext(time, new GameLoop(time, loggers), random, new MemoryPreferences(), loggers)
            : GameContext.CreateWithFiles(time, random, options.ProfileDir ?? FilePreferences.DefaultFolder, loggers);
        using var game = new TeenPattiGame(options, fonts, loggers, context, virtualTime, services => options.Demo
            ? DemoTableScreen.Create(services, services.Quit)
            : OpenSession(services, dataFolder));
        game.Run();
    }
    catch (Exception e) when (Unwrap(e) is LayoutException broken)
    {
        Console.Error.WriteLine("A screen's layout is broken: " + broken.Message);
        return 5;
    }
    catch (Exception e) when (Unwrap(e) is PressStepException failed)
    {
        Console.Error.WriteLine(failed.Message);
        return 7;
    }
    catch (Exception e) when (Unwrap(e) is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or DllNotFoundException)
    {
        Console.Error.WriteLine("No window could be opened (is there a display, and OpenGL? Without one, run under xvfb-run): " + Unwrap(e).Message);
        return 6;
    }
    finally
    {
        if (scratch is not null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }
    return 0;
}

// The game session in the window, from the command line; it opens the launch screen.
static SessionWindowScreen OpenSession(DesktopServices services, string dataFolder)
{
    var options = services.Options;
    var session = GameSession.Create(services.Context, new GameSessionOptions
    {
        Server = options.Server,
        // Screenshot runs are not signed in by an earlier run's login: they show the same on every machine.
        OpenId = options.FixedFrameTime && options.ProfileDir is null ? null : options.OpenId,
        Pictures = new WindowPictureDecoder(services.Draw.Batch.GraphicsDevice),
        Servers = options.Servers,
        DataFolder = dataFolder,
        Link = options.Link?.ToString(),
        // Screenshot runs take no links: what they show depends on their arguments alone.
        LinkPort = options.FixedFrameTime ? null : options.LinkPort,
        Lobby = new LobbySettings { GuestName = options.Guest, Seed = options.Seed },
        Clipboard = new SdlClipboard(),
        Atlases = services.Art.ToAtlasLibrary,
        Video = new VideoSettings
        {
            Camera = Cameras.For(options.Camera, services.Loggers.CreateLogger("Camera")),
            Decoder = new JpegTextureDecoder(services.Draw.Batch.GraphicsDevice),
        },
        Quit = services.Quit,
    });
    var screen = new SessionWindowScreen(services, session);
    session.Start();
    return screen;
}

static Exception Unwrap(Exception e) => e is AggregateException { InnerException: { } inner } ? Unwrap(inner) : e;

using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Demo;
using TeenPatti.Desktop.Fonts;
using TeenPatti.Desktop.Hosting;
using TeenPatti.Desktop.Session;
using TeenPatti.Client.Lobby;
using TeenPatti.Client.Session;
using TeenPatti.Framework;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.UI;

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
        using var game = new TeenPattiGame(options, fonts, loggers, services => options.Demo
            ? DemoTableScreen.Create(services, services.Quit)
            : SessionWindowScreen.Start(services, dataFolder));
        game.Run();
    }
    catch (Exception e) when (Unwrap(e) is LayoutException broken)
    {
        Console.Error.WriteLine("A screen's layout is broken: " + broken.Message);
        return 5;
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

static Exception Unwrap(Exception e) => e is AggregateException { InnerException: { } inner } ? Unwrap(inner) : e;

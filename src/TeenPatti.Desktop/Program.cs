using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Demo;
using TeenPatti.Desktop.Fonts;
using TeenPatti.Desktop.Hosting;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Desktop.Table;
using TeenPatti.Rules;

return CommandLine.Build(Run).Parse(args).Invoke();

static int Run(DesktopOptions options)
{
    var fonts = FontLocator.Locate(options.Font, out string? error);
    if (fonts is null)
    {
        Console.Error.WriteLine(error);
        return 3;
    }
    string? layout = options.Demo ? null : DesktopTable.FindLayout();
    if (!options.Demo && layout is null)
    {
        Console.Error.WriteLine("The table layout (assets/screens/table.json) was not found beside the program or in the repository.");
        return 4;
    }
    // The table's layout is read while the window and the art are being made.
    var tree = layout is null ? null : Task.Run(() => DesktopTable.LoadLayout(layout));
    using var loggers = LoggerFactory.Create(b => b
        .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; })
        .SetMinimumLevel(Environment.GetEnvironmentVariable("TEENPATTI_DEBUG") is null ? LogLevel.Information : LogLevel.Debug));
    var log = loggers.CreateLogger("TeenPatti.Desktop");
    // No network transport for the room service exists yet: the window always plays on the embedded one.
    if (options.Server is not null) log.LogWarning("--server {Server}: playing through a room server is not available yet; playing offline", options.Server);
    if (options.Link is not null) log.LogWarning("--link: invitation links open tables once the lobby exists; ignored for now");
    using var game = new TeenPattiGame(options, fonts, loggers, services =>
    {
        if (layout is null) return DemoTableScreen.Create(services, services.Quit);
        // Until the lobby exists, the game opens a Standard table against the bots, and leaving it ends the game.
        var table = new DesktopTable(services, eTable.Standard, tree!.Result);
        table.Left += services.Quit;
        var renderer = new SceneRenderer(services.Draw, loggers.CreateLogger<SceneRenderer>());
        return new TableWindowScreen(table, renderer, () => services.Context.Clock.Time);
    });
    try
    {
        game.Run();
    }
    catch (Exception e) when (Unwrap(e) is TeenPatti.Platform.UI.LayoutException broken)
    {
        Console.Error.WriteLine("The table layout is broken: " + broken.Message);
        return 5;
    }
    catch (Exception e) when (Unwrap(e) is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or DllNotFoundException)
    {
        Console.Error.WriteLine("No window could be opened (is there a display, and OpenGL? Without one, run under xvfb-run): " + Unwrap(e).Message);
        return 6;
    }
    return 0;
}

static Exception Unwrap(Exception e) => e is AggregateException { InnerException: { } inner } ? Unwrap(inner) : e;

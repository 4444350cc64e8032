using Microsoft.Extensions.Logging;
using TeenPatti.Desktop.Demo;
using TeenPatti.Desktop.Fonts;
using TeenPatti.Desktop.Hosting;

return CommandLine.Build(Run).Parse(args).Invoke();

static int Run(DesktopOptions options)
{
    var fonts = FontLocator.Locate(options.Font, out string? error);
    if (fonts is null)
    {
        Console.Error.WriteLine(error);
        return 3;
    }
    using var loggers = LoggerFactory.Create(b => b
        .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; })
        .SetMinimumLevel(LogLevel.Information));
    using var game = new TeenPattiGame(options, fonts, loggers, services => DemoTableScreen.Create(services, services.Quit));
    game.Run();
    return 0;
}

using Microsoft.Extensions.Logging;
using TeenPatti.Client;
using TeenPatti.Desktop.Art;
using TeenPatti.Desktop.Fonts;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Hosting;

/// <summary>What screens get from the window: the client's context, the art, fonts and the draw context.</summary>
public sealed class DesktopServices(DesktopOptions options, GameContext context, ArtLibrary art, FontBook fonts, DrawContext draw, ILoggerFactory loggers, Action quit) : IDisposable
{
    public DesktopOptions Options { get; } = options;
    public GameContext Context { get; } = context;
    public ArtLibrary Art { get; } = art;
    public FontBook Fonts { get; } = fonts;
    public DrawContext Draw { get; } = draw;
    public ILoggerFactory Loggers { get; } = loggers;

    /// <summary>Closes the window and ends the game.</summary>
    public Action Quit { get; } = quit;

    public void Dispose()
    {
        Draw.Batch.Dispose();
        Art.Dispose();
        Fonts.Dispose();
    }
}

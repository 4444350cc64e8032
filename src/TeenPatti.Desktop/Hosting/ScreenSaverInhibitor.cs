using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace TeenPatti.Desktop.Hosting;

/// <summary>Keeps the display awake while a table is shown, through SDL's screensaver switch.</summary>
public sealed class ScreenSaverInhibitor(ILogger<ScreenSaverInhibitor> log)
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SdlCall();

    private readonly Lazy<(SdlCall? Off, SdlCall? On)> _calls = new(() =>
        (SdlLibrary.Function<SdlCall>("SDL_DisableScreenSaver"), SdlLibrary.Function<SdlCall>("SDL_EnableScreenSaver")));

    public bool Inhibited { get; private set; }

    /// <summary>True while a table is up: the screensaver and display sleep are held off.</summary>
    public void Set(bool inhibit)
    {
        if (inhibit == Inhibited) return;
        var (off, on) = _calls.Value;
        if (off is null || on is null)
            log.LogWarning("SDL's screensaver switch was not found; the display keeps the system's setting.");
        else if (inhibit) off();
        else on();
        Inhibited = inhibit;
    }
}

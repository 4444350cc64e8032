using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace TeenPatti.Desktop.Hosting;

/// <summary>Keeps the display awake while a table is shown, through SDL's screensaver switch.</summary>
public sealed class ScreenSaverInhibitor(ILogger<ScreenSaverInhibitor> log)
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SdlCall();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SdlQuery();

    private readonly Lazy<(SdlCall? Off, SdlCall? On, SdlQuery? Enabled)> _calls = new(() => (
        SdlLibrary.Function<SdlCall>("SDL_DisableScreenSaver"),
        SdlLibrary.Function<SdlCall>("SDL_EnableScreenSaver"),
        SdlLibrary.Function<SdlQuery>("SDL_IsScreenSaverEnabled")));

    // Unknown at start: SDL itself holds the screensaver off once its video starts, so the first call always applies.
    private bool? _inhibited;

    public bool Inhibited => _inhibited == true;

    /// <summary>True while a table is up: the screensaver and display sleep are held off; otherwise allowed.</summary>
    public void Set(bool inhibit)
    {
        if (inhibit == _inhibited) return;
        var (off, on, _) = _calls.Value;
        if (off is null || on is null)
            log.LogWarning("SDL's screensaver switch was not found; the display keeps the system's setting.");
        else if (inhibit) off();
        else on();
        _inhibited = inhibit;
    }

    /// <summary>What SDL reports: false while the screensaver is held off; null without SDL.</summary>
    public bool? SystemScreenSaverEnabled => _calls.Value.Enabled is { } query ? query() != 0 : null;
}

/*
 * Tries device 0 in TryOpen and falls back to the generated picture when that fails; TakeFrame and
 * Dispose then forward to the source kept in _chosen, or do nothing before one is chosen.
 */
using TeenPatti.Client.Video;

namespace TeenPatti.Desktop.Video;

/// <summary>The first camera (device 0) when one opens, else the synthetic camera.</summary>
internal sealed class AutoCamera(string name, Action<string> note) : ICameraSource
{
    private ICameraSource? _chosen;

    public bool TryOpen(out string problem)
    {
        var device = new DeviceCamera("0");
        if (device.TryOpen(out problem))
        {
            _chosen = device;
            return true;
        }

        // _chosen never refers to the failed device, so Dispose would not reach it.
        device.Dispose();
        note("No camera opened (" + problem + "); the synthetic camera is used");
        _chosen = new SyntheticCamera(name);
        return _chosen.TryOpen(out problem);
    }

    public CameraFrame? TakeFrame() => _chosen?.TakeFrame();

    public void Dispose() => _chosen?.Dispose();
}

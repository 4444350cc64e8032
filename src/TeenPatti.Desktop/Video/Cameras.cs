using Microsoft.Extensions.Logging;
using TeenPatti.Client.Video;

namespace TeenPatti.Desktop.Video;

/// <summary>The camera the <c>Camera</c> setting names: auto, synthetic, none, or a device (number or path).</summary>
public static class Cameras
{
    public const string Auto = "auto";
    public const string Synthetic = "synthetic";
    public const string None = "none";

    public static Func<string, ICameraSource> For(string setting, ILogger log) => name => setting.ToLowerInvariant() switch
    {
        Auto => new AutoCamera(name, text => log.LogInformation("{Note}", text)),
        Synthetic => new SyntheticCamera(name),
        None => new NoCamera("the camera is off (--camera none)"),
        _ => new DeviceCamera(setting),
    };
}

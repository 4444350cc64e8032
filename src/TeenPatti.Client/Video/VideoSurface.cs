using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Video;

/// <summary>
/// Draws one channel user's video into the raw image of its element: <see cref="Refresh"/> puts the user's newest
/// picture there while the surface is enabled, at most <see cref="GameFps"/> times a second.
/// </summary>
public sealed class VideoSurface : Component
{
    private double _lastRefresh = double.NegativeInfinity;

    /// <summary>The channel user shown (0: the local camera).</summary>
    public uint Uid { get; private set; }

    public bool IsEnabled { get; private set; }

    public VideoSurfaceType SurfaceType { get; private set; } = VideoSurfaceType.RawImage;

    public int GameFps { get; private set; } = 60;

    /// <summary>Points the surface at user <paramref name="uid"/>.</summary>
    public void SetForUser(uint uid) => Uid = uid;

    public void SetEnable(bool enable) => IsEnabled = enable;

    public void SetVideoSurfaceType(VideoSurfaceType type) => SurfaceType = type;

    public void SetGameFps(int fps) => GameFps = Math.Max(1, fps);

    /// <summary>Takes the user's newest picture from <paramref name="engine"/>; <paramref name="now"/> is the game clock in seconds.</summary>
    public void Refresh(IVideoCallEngine engine, double now)
    {
        if (Owner is null || Element.GetComponent<RawImage>() is not { } raw)
            return;
        if (!IsEnabled)
        {
            raw.Texture = null;
            return;
        }

        if (now - _lastRefresh < 1.0 / GameFps)
            return;
        _lastRefresh = now;
        raw.Texture = engine.Picture(Uid);
    }
}

namespace TeenPatti.Client.Video;

/// <summary>A camera: it captures on its own and keeps only its newest frame, as JPEG.</summary>
public interface ICameraSource : IDisposable
{
    /// <summary>Opens the camera and starts capturing; false with the reason when it cannot.</summary>
    bool TryOpen(out string problem);

    /// <summary>The newest frame captured since the last call, or null; the array is the caller's from then on.</summary>
    CameraFrame? TakeFrame();
}

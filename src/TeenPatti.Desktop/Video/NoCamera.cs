using TeenPatti.Client.Video;

namespace TeenPatti.Desktop.Video;

/// <summary>The camera switched off (<c>--camera none</c>): nothing opens, nothing is sent.</summary>
internal sealed class NoCamera(string reason) : ICameraSource
{
    public bool TryOpen(out string problem)
    {
        problem = reason;
        return false;
    }

    public CameraFrame? TakeFrame() => null;

    public void Dispose()
    {
    }
}

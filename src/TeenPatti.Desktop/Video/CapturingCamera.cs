using System.Diagnostics;
using OpenCvSharp;
using TeenPatti.Client.Video;

namespace TeenPatti.Desktop.Video;

/// <summary>
/// A camera that captures on a thread of its own at the camera rate and keeps only its newest JPEG, so the game
/// thread never waits for a frame and never piles them up.
/// </summary>
internal abstract class CapturingCamera : ICameraSource
{
    private readonly CancellationTokenSource _stop = new();
    private readonly int[] _quality = [(int)ImwriteFlags.JpegQuality, CameraFormat.JpegQuality];
    private CameraFrame? _latest;
    private Thread? _thread;

    public bool TryOpen(out string problem)
    {
        if (!Open(out problem))
            return false;
        _thread = new Thread(Run) { IsBackground = true, Name = GetType().Name, Priority = ThreadPriority.BelowNormal };
        _thread.Start();
        return true;
    }

    public CameraFrame? TakeFrame() => Interlocked.Exchange(ref _latest, null);

    /// <summary>Opens the device; false with the reason when it cannot.</summary>
    protected abstract bool Open(out string problem);

    /// <summary>Fills <paramref name="frame"/> (BGR, 320 x 240) with the next picture; false when the camera is gone.</summary>
    protected abstract bool Capture(Mat frame);

    protected virtual void Close()
    {
    }

    private void Run()
    {
        using var frame = new Mat(CameraFormat.Height, CameraFormat.Width, MatType.CV_8UC3);
        var clock = Stopwatch.StartNew();
        long period = Stopwatch.Frequency / CameraFormat.FramesPerSecond;
        long next = clock.ElapsedTicks;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                if (!Capture(frame))
                    return;
                Cv2.ImEncode(".jpg", frame, out byte[] jpeg, _quality);
                Volatile.Write(ref _latest, new CameraFrame(CameraFormat.NowMicros(), jpeg));
                next += period;
                long wait = next - clock.ElapsedTicks;
                if (wait > 0)
                    _stop.Token.WaitHandle.WaitOne(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
                else
                    next = clock.ElapsedTicks;
            }
        }
        finally
        {
            Close();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread?.Join(TimeSpan.FromSeconds(2));
        _stop.Dispose();
    }
}

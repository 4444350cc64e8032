using System.Diagnostics;
using System.Globalization;
using OpenCvSharp;
using TeenPatti.Client.Video;

namespace TeenPatti.VideoTable;

/// <summary>
/// A guest's synthetic camera: one second of 320 x 240 frames with his name, a moving ball and a clock, encoded
/// once at JPEG quality 60 (what the game sends), then handed out at 15 a second while the cameras are on.
/// </summary>
public sealed class GuestCamera(string name, Func<bool> on) : ICameraSource
{
    private const int Width = 320;
    private const int Height = 240;
    private const int FramesPerSecond = 15;
    private byte[][] _frames = [];
    private long _started;
    private long _sent = -1;

    public bool TryOpen(out string problem)
    {
        problem = "";
        _frames = Enumerable.Range(0, FramesPerSecond).Select(Encode).ToArray();
        _started = Stopwatch.GetTimestamp();
        return true;
    }

    public CameraFrame? TakeFrame()
    {
        long due = (long)(Stopwatch.GetElapsedTime(_started).TotalSeconds * FramesPerSecond);
        if (!on() || due == _sent || _frames.Length == 0)
            return null;
        _sent = due;
        return new CameraFrame(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000, _frames[due % FramesPerSecond]);
    }

    private byte[] Encode(int index)
    {
        double t = index / (double)FramesPerSecond;
        int h = name.Aggregate(17, (a, c) => a * 31 + c);
        using var frame = new Mat(Height, Width, MatType.CV_8UC3, new Scalar(60 + (h & 0x7F), 60 + ((h >> 7) & 0x7F), 60 + ((h >> 14) & 0x7F)));
        int band = (int)(t * 80 % (Width + 80)) - 80;
        Cv2.Rectangle(frame, new Rect(band, 0, 80, Height), new Scalar(255, 255, 255), -1);
        Cv2.Circle(frame, new Point(160 + (int)(100 * Math.Cos(t * 6)), 120 + (int)(70 * Math.Sin(t * 6))), 26, new Scalar(20, 200, 255), -1);
        Centred(frame, name, 100, 0.9);
        Centred(frame, TimeSpan.FromSeconds(t).ToString(@"ss\.f", CultureInfo.InvariantCulture), 160, 1.1);
        Cv2.ImEncode(".jpg", frame, out byte[] jpeg, [(int)ImwriteFlags.JpegQuality, 60]);
        return jpeg;
    }

    private static void Centred(Mat frame, string text, int baseline, double scale)
    {
        var size = Cv2.GetTextSize(text, HersheyFonts.HersheySimplex, scale, 2, out _);
        var at = new Point((Width - size.Width) / 2, baseline);
        Cv2.PutText(frame, text, at, HersheyFonts.HersheySimplex, scale, new Scalar(0, 0, 0), 5);
        Cv2.PutText(frame, text, at, HersheyFonts.HersheySimplex, scale, new Scalar(255, 255, 255), 2);
    }

    public void Dispose()
    {
    }
}

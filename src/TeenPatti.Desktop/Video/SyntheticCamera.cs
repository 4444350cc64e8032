using System.Globalization;
using OpenCvSharp;

namespace TeenPatti.Desktop.Video;

/// <summary>
/// A camera for machines without one: a moving picture (a sweeping colour band and a ball that goes round) with
/// the player's name and a running clock, so a viewer sees at once that frames flow.
/// </summary>
internal sealed class SyntheticCamera(string name) : CapturingCamera
{
    private readonly DateTime _start = DateTime.UtcNow;
    private readonly Scalar _tint = TintOf(name);

    protected override bool Open(out string problem)
    {
        problem = "";
        return true;
    }

    protected override bool Capture(Mat frame)
    {
        double t = (DateTime.UtcNow - _start).TotalSeconds;
        frame.SetTo(_tint);
        int band = (int)(t * 80 % (CameraFormat.Width + 80)) - 80;
        Cv2.Rectangle(frame, new Rect(band, 0, 80, CameraFormat.Height), new Scalar(255, 255, 255), -1);
        var centre = new Point(160 + (int)(100 * Math.Cos(t * 2)), 120 + (int)(70 * Math.Sin(t * 2)));
        Cv2.Circle(frame, centre, 26, new Scalar(20, 200, 255), -1);
        Cv2.PutText(frame, name, new Point(12, 36), HersheyFonts.HersheySimplex, 1.0, new Scalar(0, 0, 0), 4);
        Cv2.PutText(frame, name, new Point(12, 36), HersheyFonts.HersheySimplex, 1.0, new Scalar(255, 255, 255), 2);
        string clock = TimeSpan.FromSeconds(t).ToString(@"mm\:ss\.f", CultureInfo.InvariantCulture);
        Cv2.PutText(frame, clock, new Point(12, 224), HersheyFonts.HersheySimplex, 1.1, new Scalar(0, 0, 0), 4);
        Cv2.PutText(frame, clock, new Point(12, 224), HersheyFonts.HersheySimplex, 1.1, new Scalar(255, 255, 255), 2);
        return true;
    }

    private static Scalar TintOf(string name)
    {
        int h = 17;
        foreach (char c in name)
            h = h * 31 + c;
        return new Scalar(60 + (h & 0x7F), 60 + ((h >> 7) & 0x7F), 60 + ((h >> 14) & 0x7F));
    }
}

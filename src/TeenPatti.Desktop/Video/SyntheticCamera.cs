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
        // Name and clock in the middle, where the round mask of a seat keeps them in view.
        Centred(frame, name, 100, 0.9);
        Centred(frame, TimeSpan.FromSeconds(t).ToString(@"mm\:ss\.f", CultureInfo.InvariantCulture), 160, 1.1);
        return true;
    }

    private static void Centred(Mat frame, string text, int baseline, double scale)
    {
        var size = Cv2.GetTextSize(text, HersheyFonts.HersheySimplex, scale, 2, out _);
        var at = new Point((CameraFormat.Width - size.Width) / 2, baseline);
        Cv2.PutText(frame, text, at, HersheyFonts.HersheySimplex, scale, new Scalar(0, 0, 0), 5);
        Cv2.PutText(frame, text, at, HersheyFonts.HersheySimplex, scale, new Scalar(255, 255, 255), 2);
    }

    private static Scalar TintOf(string name)
    {
        int h = 17;
        foreach (char c in name)
            h = h * 31 + c;
        return new Scalar(60 + (h & 0x7F), 60 + ((h >> 7) & 0x7F), 60 + ((h >> 14) & 0x7F));
    }
}

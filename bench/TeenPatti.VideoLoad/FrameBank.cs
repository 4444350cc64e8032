using OpenCvSharp;

namespace TeenPatti.VideoLoad;

/// <summary>
/// One second of a synthetic camera (15 frames of 320 x 240: a moving band and ball, a clock) encoded once, so
/// a thousand senders cost the load generator no encoding; a camera-like textured variant for the quality sweep.
/// </summary>
public static class FrameBank
{
    public const int Width = 320;
    public const int Height = 240;
    public const int FramesPerSecond = 15;

    public static Mat Draw(int index, bool textured)
    {
        double t = index / (double)FramesPerSecond;
        var frame = new Mat(Height, Width, MatType.CV_8UC3, new Scalar(120, 90, 150));
        if (textured)
        {
            // A camera's picture: noise and soft gradients rather than flat colour.
            using var noise = new Mat(Height, Width, MatType.CV_8UC3);
            Cv2.Randn(noise, new Scalar(0, 0, 0), new Scalar(18, 18, 18));
            for (int y = 0; y < Height; y += 8)
                Cv2.Rectangle(frame, new Rect(0, y, Width, 8), new Scalar(80 + y / 3, 100 + (y / 2 % 60), 140 - y / 4), -1);
            Cv2.Add(frame, noise, frame);
            Cv2.GaussianBlur(frame, frame, new Size(3, 3), 0);
        }

        int band = (int)(t * 80 % (Width + 80)) - 80;
        Cv2.Rectangle(frame, new Rect(band, 0, 80, Height), new Scalar(255, 255, 255), -1);
        Cv2.Circle(frame, new Point(160 + (int)(100 * Math.Cos(t * 2)), 120 + (int)(70 * Math.Sin(t * 2))), 26, new Scalar(20, 200, 255), -1);
        Cv2.PutText(frame, "Player" + index % 5, new Point(90, 100), HersheyFonts.HersheySimplex, 0.9, new Scalar(255, 255, 255), 2);
        Cv2.PutText(frame, TimeSpan.FromSeconds(t).ToString(@"mm\:ss\.f"), new Point(100, 160), HersheyFonts.HersheySimplex, 1.1, new Scalar(255, 255, 255), 2);
        return frame;
    }

    public static byte[][] Encode(int quality, bool textured)
    {
        var frames = new byte[FramesPerSecond][];
        for (int i = 0; i < frames.Length; i++)
        {
            using var frame = Draw(i, textured);
            Cv2.ImEncode(".jpg", frame, out frames[i], [(int)ImwriteFlags.JpegQuality, quality]);
        }
        return frames;
    }
}

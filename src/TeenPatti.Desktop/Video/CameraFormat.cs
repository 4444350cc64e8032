namespace TeenPatti.Desktop.Video;

/// <summary>What every camera sends: 320 x 240 at 15 frames a second, as JPEG.</summary>
internal static class CameraFormat
{
    public const int Width = 320;
    public const int Height = 240;
    public const int FramesPerSecond = 15;

    // Chosen by measurement (bench/TeenPatti.VideoLoad README): 60 keeps the synthetic and camera pictures
    // clean at 320 x 240 for about 9 to 12 KB a frame.
    public const int JpegQuality = 60;

    public static long NowMicros() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000;
}

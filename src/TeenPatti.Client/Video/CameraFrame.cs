namespace TeenPatti.Client.Video;

/// <summary>One captured camera frame.</summary>
/// <param name="CaptureMicros">When it was captured, microseconds of the Unix epoch.</param>
/// <param name="Jpeg">The picture.</param>
public sealed record CameraFrame(long CaptureMicros, byte[] Jpeg);

namespace TeenPatti.Client.Video;

/// <summary>How the table's video is put together on this machine.</summary>
public sealed record VideoSettings
{
    /// <summary>The video-call engine's application id, a 32-character hexadecimal text.</summary>
    public string AppId { get; init; } = "5f2d3a9c8e7b4a1d9c0e6f3b2a7d8c41";

    /// <summary>Makes the camera for the named player (the synthetic camera writes the name on its picture).</summary>
    public required Func<string, ICameraSource> Camera { get; init; }

    /// <summary>Decodes the frames into the window's textures.</summary>
    public required IVideoFrameDecoder Decoder { get; init; }
}

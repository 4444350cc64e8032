namespace TeenPatti.Client.Video;

/// <summary>How a video surface draws: the table's surfaces draw into the raw image of their element.</summary>
public enum VideoSurfaceType
{
    Renderer = 0,
    RawImage = 1,
}

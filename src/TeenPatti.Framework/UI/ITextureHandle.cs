namespace TeenPatti.Framework.UI;

/// <summary>A texture the platform owns (a video frame, a downloaded picture); the renderer knows its real type.</summary>
public interface ITextureHandle
{
    /// <summary>Width of the texture in pixels.</summary>
    int Width { get; }
    /// <summary>Height of the texture in pixels.</summary>
    int Height { get; }
}

namespace TeenPatti.Framework.UI;

/// <summary>A texture the platform owns (a video frame, a downloaded picture); the renderer knows its real type.</summary>
public interface ITextureHandle
{
    int Width { get; }
    int Height { get; }
}

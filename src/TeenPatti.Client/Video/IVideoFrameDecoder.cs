using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Video;

/// <summary>Turns a JPEG frame into a texture the window can draw (the window's job: it owns the textures).</summary>
public interface IVideoFrameDecoder
{
    /// <summary>
    /// The picture of <paramref name="jpeg"/>, mirrored left to right when <paramref name="mirror"/>, drawn into
    /// <paramref name="reuse"/> when it fits; null when the frame cannot be read.
    /// </summary>
    ITextureHandle? Decode(byte[] jpeg, bool mirror, ITextureHandle? reuse);

    /// <summary>Frees a texture the decoder made.</summary>
    void Release(ITextureHandle texture);
}

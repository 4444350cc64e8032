using TeenPatti.Client.Video;
using TeenPatti.Framework.UI;

namespace TeenPatti.VideoTable;

/// <summary>The guests draw nothing, so the frames they get are not decoded.</summary>
public sealed class UndrawnFrames : IVideoFrameDecoder
{
    public ITextureHandle? Decode(byte[] jpeg, bool mirror, ITextureHandle? reuse) => null;

    public void Release(ITextureHandle texture)
    {
    }
}

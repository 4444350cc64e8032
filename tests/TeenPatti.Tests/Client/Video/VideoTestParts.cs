using System.Text;
using TeenPatti.Client.Video;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Client.Video;

/// <summary>A camera that has a new frame whenever asked: the player's name and a running number.</summary>
internal sealed class NumberedCamera(string name, bool opens = true) : ICameraSource
{
    private int _next;

    public bool TryOpen(out string problem)
    {
        problem = opens ? "" : "no device";
        return opens;
    }

    public CameraFrame? TakeFrame() => new(_next, Encoding.UTF8.GetBytes(name + ":" + _next++));

    public void Dispose()
    {
    }
}

/// <summary>"Decodes" a frame into a picture that remembers what it showed, so a test can tell whose video a surface shows.</summary>
internal sealed class TextDecoder : IVideoFrameDecoder
{
    public ITextureHandle? Decode(byte[] jpeg, bool mirror, ITextureHandle? reuse) => new Picture(Encoding.UTF8.GetString(jpeg), mirror);

    public void Release(ITextureHandle texture)
    {
    }

    public sealed record Picture(string Shows, bool Mirrored) : ITextureHandle
    {
        public int Width => 320;
        public int Height => 240;

        /// <summary>Whose camera it is: the name before the frame number.</summary>
        public string Who => Shows[..Shows.IndexOf(':')];
    }
}

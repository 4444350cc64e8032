using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using OpenCvSharp;
using TeenPatti.Client.Video;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Video;

/// <summary>
/// Decodes JPEG frames with OpenCV and uploads them whole as textures; a seat cuts its round picture out of the
/// middle when it draws (the raw image's round shape), so the full-screen view shows the same texture uncut.
/// </summary>
public sealed class JpegTextureDecoder(GraphicsDevice device) : IVideoFrameDecoder
{
    private readonly Mat _rgba = new();
    private byte[] _pixels = [];

    public ITextureHandle? Decode(byte[] jpeg, bool mirror, ITextureHandle? reuse)
    {
        using var decoded = Cv2.ImDecode(jpeg, ImreadModes.Color);
        if (decoded.Empty())
            return null;
        Cv2.CvtColor(decoded, _rgba, ColorConversionCodes.BGR2RGBA);
        if (mirror)
            Cv2.Flip(_rgba, _rgba, FlipMode.Y);
        int w = _rgba.Width, h = _rgba.Height, bytes = w * h * 4;
        if (_pixels.Length != bytes)
            _pixels = new byte[bytes];
        Marshal.Copy(_rgba.Data, _pixels, 0, bytes);
        var texture = reuse is TextureHandle { Texture: { } t } handle && t.Width == w && t.Height == h ? handle : new TextureHandle(new Texture2D(device, w, h, false, SurfaceFormat.Color));
        texture.Texture.SetData(_pixels);
        return texture;
    }

    public void Release(ITextureHandle texture)
    {
        if (texture is TextureHandle handle)
            handle.Texture.Dispose();
    }
}

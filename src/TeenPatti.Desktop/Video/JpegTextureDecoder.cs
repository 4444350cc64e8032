using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using OpenCvSharp;
using TeenPatti.Client.Video;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Video;

/// <summary>
/// Decodes JPEG frames with OpenCV and uploads them as textures, masked to the seat's round shape (alpha
/// premultiplied, as the window blends): the middle square of the picture, cut round with a soft edge.
/// </summary>
public sealed class JpegTextureDecoder(GraphicsDevice device) : IVideoFrameDecoder
{
    private byte[] _pixels = [];
    private byte[] _mask = [];
    private int _maskWidth;
    private int _maskHeight;

    public ITextureHandle? Decode(byte[] jpeg, bool mirror, ITextureHandle? reuse)
    {
        using var decoded = Cv2.ImDecode(jpeg, ImreadModes.Color);
        if (decoded.Empty())
            return null;
        // Seats are round: a wide picture would be squeezed into an oval, so its middle square is kept.
        int side = Math.Min(decoded.Width, decoded.Height);
        using var bgr = new Mat(decoded, new Rect((decoded.Width - side) / 2, (decoded.Height - side) / 2, side, side));
        using var rgba = new Mat();
        Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
        if (mirror)
            Cv2.Flip(rgba, rgba, FlipMode.Y);
        int w = rgba.Width, h = rgba.Height, bytes = w * h * 4;
        if (_pixels.Length != bytes)
            _pixels = new byte[bytes];
        Marshal.Copy(rgba.Data, _pixels, 0, bytes);
        ApplyMask(w, h);
        var texture = reuse is TextureHandle { Texture: { } t } handle && t.Width == w && t.Height == h ? handle : new TextureHandle(new Texture2D(device, w, h, false, SurfaceFormat.Color));
        texture.Texture.SetData(_pixels);
        return texture;
    }

    public void Release(ITextureHandle texture)
    {
        if (texture is TextureHandle handle)
            handle.Texture.Dispose();
    }

    private void ApplyMask(int w, int h)
    {
        if (_maskWidth != w || _maskHeight != h)
        {
            _mask = new byte[w * h];
            float cx = (w - 1) / 2f, cy = (h - 1) / 2f;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    float dx = (x - cx) / cx, dy = (y - cy) / cy;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    // Two per cent of the radius fades out, so the edge is not jagged.
                    _mask[y * w + x] = (byte)Math.Clamp((1f - r) / 0.02f * 255f, 0f, 255f);
                }
            }

            _maskWidth = w;
            _maskHeight = h;
        }

        for (int i = 0, p = 0; i < _mask.Length; i++, p += 4)
        {
            int a = _mask[i];
            if (a == 255)
                continue;
            _pixels[p] = (byte)(_pixels[p] * a / 255);
            _pixels[p + 1] = (byte)(_pixels[p + 1] * a / 255);
            _pixels[p + 2] = (byte)(_pixels[p + 2] * a / 255);
            _pixels[p + 3] = (byte)a;
        }
    }
}

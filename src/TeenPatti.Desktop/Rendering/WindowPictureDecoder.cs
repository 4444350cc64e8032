using XnaColor = Microsoft.Xna.Framework.Color;
using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Client.SignIn;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Downloaded pictures (PNG, JPEG) as window textures, cut round like the game's own avatar art (the seats' rings
/// and the menu's frame are round); runs on the game thread, which owns the device.
/// </summary>
public sealed class WindowPictureDecoder(GraphicsDevice device) : IPictureDecoder
{
    public ITextureHandle? Decode(byte[] encoded)
    {
        try
        {
            using var stream = new MemoryStream(encoded, writable: false);
            var texture = Texture2D.FromStream(device, stream);
            CutRound(texture);
            return new TextureHandle(texture);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or IOException)
        {
            return null;
        }
    }

    // Clears what lies outside the inscribed circle, with a pixel of soft edge.
    private static void CutRound(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        var pixels = new XnaColor[w * h];
        texture.GetData(pixels);
        float cx = w / 2f, cy = h / 2f, radius = Math.Min(w, h) / 2f;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (coverage < 1f)
                    pixels[y * w + x] *= coverage;
            }
        }
        texture.SetData(pixels);
    }
}

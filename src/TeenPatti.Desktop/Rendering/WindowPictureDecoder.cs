using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Client.SignIn;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Rendering;

/// <summary>Downloaded pictures (PNG, JPEG) as window textures; runs on the game thread, which owns the device.</summary>
public sealed class WindowPictureDecoder(GraphicsDevice device) : IPictureDecoder
{
    public ITextureHandle? Decode(byte[] encoded)
    {
        try
        {
            using var stream = new MemoryStream(encoded, writable: false);
            return new TextureHandle(Texture2D.FromStream(device, stream));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or IOException)
        {
            return null;
        }
    }
}

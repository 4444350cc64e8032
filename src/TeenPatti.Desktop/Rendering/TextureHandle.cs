using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Rendering;

/// <summary>A texture made by the window (a video frame, a downloaded picture) as the scene graph refers to it.</summary>
public sealed class TextureHandle(Texture2D texture) : ITextureHandle
{
    public Texture2D Texture { get; } = texture;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}

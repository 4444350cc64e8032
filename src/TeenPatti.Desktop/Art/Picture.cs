using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace TeenPatti.Desktop.Art;

/// <summary>One named picture in an atlas texture; a non-zero border makes it drawable as a nine-slice.</summary>
public sealed record Picture(string Name, Texture2D Texture, Rectangle Source, int Border = 0)
{
    public int Width => Source.Width;
    public int Height => Source.Height;
}

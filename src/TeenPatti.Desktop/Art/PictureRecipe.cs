using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Desktop.Fonts;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// How to make one picture: a CPU painting of shapes, then an optional pass on the GPU for glyphs (ranks, suits,
/// labels), drawn with a sprite batch into the picture's rectangle of the atlas.
/// </summary>
public sealed record PictureRecipe(
    string Name,
    int Width,
    int Height,
    Action<PixelCanvas> Paint,
    Action<SpriteBatch, FontBook, Rectangle>? Glyphs = null,
    int Border = 0);

using Microsoft.Xna.Framework;

namespace TeenPatti.Desktop.Art;

/// <summary>An atlas painted on the CPU and packed, waiting to be uploaded to the graphics device.</summary>
public sealed record PaintedAtlas(
    string Name,
    IReadOnlyList<PictureRecipe> Recipes,
    Rectangle[] Places,
    int Width,
    int Height,
    byte[] Pixels);

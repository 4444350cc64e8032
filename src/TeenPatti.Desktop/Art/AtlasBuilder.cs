using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Desktop.Fonts;

namespace TeenPatti.Desktop.Art;

/// <summary>Paints pictures in parallel, packs them into one texture and draws their glyphs on it.</summary>
public static class AtlasBuilder
{
    private const int Padding = 2;

    /// <summary>Paints the pictures on the CPU; this part runs off the graphics thread.</summary>
    public static PaintedAtlas Paint(string name, IReadOnlyList<PictureRecipe> recipes, int maxWidth = 2048)
    {
        var canvases = new PixelCanvas[recipes.Count];
        Parallel.For(0, recipes.Count, i =>
        {
            canvases[i] = new PixelCanvas(recipes[i].Width, recipes[i].Height);
            recipes[i].Paint(canvases[i]);
        });

        // Shelf packing, tallest first: the pictures are few and regular, so this wastes little.
        var order = Enumerable.Range(0, recipes.Count).OrderByDescending(i => recipes[i].Height).ToArray();
        var places = new Rectangle[recipes.Count];
        int x = Padding, y = Padding, shelf = 0, width = 0;
        foreach (int i in order)
        {
            var s = recipes[i];
            if (x + s.Width + Padding > maxWidth && x > Padding) { x = Padding; y += shelf + Padding; shelf = 0; }
            places[i] = new Rectangle(x, y, s.Width, s.Height);
            x += s.Width + Padding;
            shelf = Math.Max(shelf, s.Height);
            width = Math.Max(width, x);
        }
        int height = y + shelf + Padding;

        var pixels = new byte[width * height * 4];
        for (int i = 0; i < recipes.Count; i++)
        {
            var r = places[i];
            for (int row = 0; row < r.Height; row++)
                Buffer.BlockCopy(canvases[i].Pixels, row * r.Width * 4, pixels, ((r.Y + row) * width + r.X) * 4, r.Width * 4);
            Extrude(pixels, width, r);
        }
        return new PaintedAtlas(name, recipes, places, width, height, pixels);
    }

    /// <summary>
    /// Copies a picture's outermost pixels one pixel outwards into the padding, so filtering at its edges (a
    /// stretched background, a nine-slice border) never blends in the transparent gap.
    /// </summary>
    private static void Extrude(byte[] pixels, int width, Rectangle r)
    {
        Buffer.BlockCopy(pixels, (r.Y * width + r.X) * 4, pixels, ((r.Y - 1) * width + r.X) * 4, r.Width * 4);
        Buffer.BlockCopy(pixels, ((r.Bottom - 1) * width + r.X) * 4, pixels, (r.Bottom * width + r.X) * 4, r.Width * 4);
        for (int y = r.Y - 1; y <= r.Bottom; y++)
        {
            Buffer.BlockCopy(pixels, (y * width + r.X) * 4, pixels, (y * width + r.X - 1) * 4, 4);
            Buffer.BlockCopy(pixels, (y * width + r.Right - 1) * 4, pixels, (y * width + r.Right) * 4, 4);
        }
    }

    /// <summary>Uploads a painted atlas and draws its glyph pass; runs on the graphics thread.</summary>
    public static Atlas Upload(GraphicsDevice device, SpriteBatch batch, FontBook fonts, PaintedAtlas painted)
    {
        var texture = new Texture2D(device, painted.Width, painted.Height, false, SurfaceFormat.Color);
        texture.SetData(painted.Pixels);
        Texture2D final = texture;

        if (painted.Recipes.Any(s => s.Glyphs is not null))
        {
            var target = new RenderTarget2D(device, painted.Width, painted.Height, false, SurfaceFormat.Color,
                DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            var previous = device.GetRenderTargets();
            device.SetRenderTarget(target);
            device.Clear(Color.Transparent);
            batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
            batch.Draw(texture, Vector2.Zero, Color.White);
            batch.End();
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            for (int i = 0; i < painted.Recipes.Count; i++)
                painted.Recipes[i].Glyphs?.Invoke(batch, fonts, painted.Places[i]);
            batch.End();
            device.SetRenderTargets(previous);
            texture.Dispose();
            final = target;
        }

        var pictures = new Dictionary<string, Picture>(StringComparer.Ordinal);
        for (int i = 0; i < painted.Recipes.Count; i++)
            pictures[painted.Recipes[i].Name] = new Picture(painted.Recipes[i].Name, final, painted.Places[i], painted.Recipes[i].Border);
        return new Atlas(painted.Name, [final], pictures);
    }
}

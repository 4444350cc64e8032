using Microsoft.Xna.Framework;
using TeenPatti.Desktop.Art;
using TeenPatti.Desktop.Hosting;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace TeenPatti.Desktop.Rendering;

/// <summary>Everything a screen draws with in one frame: pictures, texts, the batch and the window fit.</summary>
public sealed class DrawContext(ArtLibrary art, QuadBatch batch, TextPainter text)
{
    public ArtLibrary Art { get; } = art;
    public QuadBatch Batch { get; } = batch;
    public TextPainter Text { get; } = text;
    public ReferenceViewport Viewport { get; set; }

    /// <summary>Draws a named picture over a reference rectangle, rotated about its centre (radians).</summary>
    public void Picture(string name, float x, float y, float w, float h, Color? colour = null, float rotation = 0f, string? atlas = null)
    {
        var picture = Art.Find(atlas, name);
        if (picture is null) return;
        var world = rotation == 0 ? Matrix3x2.Identity : Matrix3x2.CreateRotation(rotation, new System.Numerics.Vector2(x + w / 2, y + h / 2));
        if (picture.Border > 0) Batch.DrawSliced(picture, world, x, y, w, h, colour ?? Color.White);
        else Batch.Draw(picture, world, x, y, w, h, colour ?? Color.White);
    }

    /// <summary>Draws a one-line text (colour tags allowed) centred or aligned in a reference rectangle.</summary>
    public void Label(string text, float x, float y, float w, float h, float size, Color colour, TextAlign? align = null, bool bold = false, bool shadow = false) =>
        Text.Draw(SceneRenderer.Runs(TeenPatti.Platform.UI.RichText.Parse(text), colour, bold), Matrix3x2.Identity, x, y, w, h, size,
            align ?? TextAlign.Centre, wrap: false, shadow: shadow);
}

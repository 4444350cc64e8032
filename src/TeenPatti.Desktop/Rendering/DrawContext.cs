using TeenPatti.Desktop.Art;

namespace TeenPatti.Desktop.Rendering;

/// <summary>Everything a screen draws with in one frame: pictures, texts, the batch and the window fit.</summary>
public sealed class DrawContext(ArtLibrary art, QuadBatch batch, TextPainter text)
{
    public ArtLibrary Art { get; } = art;
    public QuadBatch Batch { get; } = batch;
    public TextPainter Text { get; } = text;
    public ReferenceViewport Viewport { get; set; }
}

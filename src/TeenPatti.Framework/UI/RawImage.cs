namespace TeenPatti.Framework.UI;

/// <summary>A platform texture drawn over the rect, such as a camera frame; <see cref="UvRect"/> picks the part shown (0..1).</summary>
public sealed class RawImage : Component
{
    public ITextureHandle? Texture { get; set; }
    public RectF UvRect { get; set; } = new(0f, 0f, 1f, 1f);
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

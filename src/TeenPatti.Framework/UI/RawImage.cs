namespace TeenPatti.Framework.UI;

/// <summary>A platform texture drawn over the rect, such as a camera frame; <see cref="UvRect"/> picks the part shown (0..1).</summary>
public sealed class RawImage : Component
{
    /// <summary>The texture to draw; nothing is drawn while null.</summary>
    public ITextureHandle? Texture { get; set; }
    /// <summary>Part of the texture shown, in 0..1 texture coordinates; the whole texture by default.</summary>
    public RectF UvRect { get; set; } = new(0f, 0f, 1f, 1f);
    /// <summary>Tint multiplied into the texture's colours; white leaves them as they are.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the texture keeps its own shape, drawn as large as fits in the middle of the rect.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>
    /// Whether it is drawn as the largest circle in the rect (a round seat's video): the middle of the texture at
    /// its own shape, the rest cut away.
    /// </summary>
    public bool Round { get; set; }
    /// <summary>Whether the element catches the pointer, so a button under it gets no click.</summary>
    public bool RaycastTarget { get; set; } = true;
}

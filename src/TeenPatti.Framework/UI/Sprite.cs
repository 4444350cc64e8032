namespace TeenPatti.Framework.UI;

/// <summary>
/// A picture: either a named picture of an atlas ("Cards", "Spade1"), or a region of a texture the platform
/// made at run time (a downloaded avatar). Source is in texture pixels, origin top-left.
/// </summary>
public sealed record Sprite
{
    private Sprite(string? atlas, string? name, ITextureHandle? texture, RectF source)
    {
        Atlas = atlas;
        Name = name;
        Texture = texture;
        Source = source;
    }

    public string? Atlas { get; }
    public string? Name { get; }
    public ITextureHandle? Texture { get; }
    public RectF Source { get; }

    public static Sprite FromAtlas(string atlas, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(atlas);
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new Sprite(atlas, name, null, default);
    }

    public static Sprite FromTexture(ITextureHandle texture, RectF source)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(null, null, texture, source);
    }

    public override string ToString() => Texture is null ? $"{Atlas}/{Name}" : $"texture {Source}";
}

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

    /// <summary>Name of the atlas of an atlas picture; null for a texture region.</summary>
    public string? Atlas { get; }
    /// <summary>Name of the picture in its atlas; null for a texture region.</summary>
    public string? Name { get; }
    /// <summary>The platform texture of a texture region; null for an atlas picture.</summary>
    public ITextureHandle? Texture { get; }
    /// <summary>The region of <see cref="Texture"/> in texture pixels, origin top-left; empty for an atlas picture.</summary>
    public RectF Source { get; }

    /// <summary>The picture <paramref name="name"/> of atlas <paramref name="atlas"/>, not checked against the atlases here; both names must be non-empty.</summary>
    public static Sprite FromAtlas(string atlas, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(atlas);
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new Sprite(atlas, name, null, default);
    }

    /// <summary>The <paramref name="source"/> region, in pixels, of a texture the platform made.</summary>
    public static Sprite FromTexture(ITextureHandle texture, RectF source)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(null, null, texture, source);
    }

    /// <summary>"Atlas/Name" for an atlas picture, else the texture region: for logs and test failures.</summary>
    public override string ToString() => Texture is null ? $"{Atlas}/{Name}" : $"texture {Source}";
}

namespace TeenPatti.Framework.UI;

/// <summary>A named set of pictures (the "Cards" atlas...). The platform registers what it drew; game code asks what exists.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, PictureInfo> _pictures = new(StringComparer.Ordinal);

    /// <summary>An empty atlas that game code will know as <paramref name="name"/>.</summary>
    public SpriteAtlas(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The name sprites refer to it by, as in <see cref="Sprite.FromAtlas"/>.</summary>
    public string Name { get; }
    /// <summary>Names of every picture registered so far.</summary>
    public IReadOnlyCollection<string> PictureNames => _pictures.Keys;

    /// <summary>Registers a picture the platform drew, replacing one of the same name.</summary>
    public void Add(string picture, PictureInfo info) => _pictures[picture] = info;
    /// <summary>True when a picture of that name is registered.</summary>
    public bool Contains(string picture) => _pictures.ContainsKey(picture);
    /// <summary>The size and nine-slice borders of a registered picture; false when there is none of that name.</summary>
    public bool TryGet(string picture, out PictureInfo info) => _pictures.TryGetValue(picture, out info);

    /// <summary>A sprite of this atlas; null when the atlas has no such picture.</summary>
    public Sprite? GetSprite(string picture) => _pictures.ContainsKey(picture) ? Sprite.FromAtlas(Name, picture) : null;
}

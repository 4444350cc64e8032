namespace TeenPatti.Framework.UI;

/// <summary>A named set of pictures (the "Cards" atlas...). The platform registers what it drew; game code asks what exists.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, PictureInfo> _pictures = new(StringComparer.Ordinal);

    public SpriteAtlas(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyCollection<string> PictureNames => _pictures.Keys;

    public void Add(string picture, PictureInfo info) => _pictures[picture] = info;
    public bool Contains(string picture) => _pictures.ContainsKey(picture);
    public bool TryGet(string picture, out PictureInfo info) => _pictures.TryGetValue(picture, out info);

    /// <summary>A sprite of this atlas; null when the atlas has no such picture.</summary>
    public Sprite? GetSprite(string picture) => _pictures.ContainsKey(picture) ? Sprite.FromAtlas(Name, picture) : null;
}

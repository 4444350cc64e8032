namespace TeenPatti.Framework.UI;

/// <summary>The atlases known to one game instance, by name.</summary>
public sealed class AtlasLibrary
{
    private readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);

    public void Register(SpriteAtlas atlas) => _atlases[atlas.Name] = atlas;

    public SpriteAtlas? Get(string name) => _atlases.GetValueOrDefault(name);

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SpriteAtlas? atlas) =>
        _atlases.TryGetValue(name, out atlas);

    public bool TryGetPicture(string atlas, string picture, out PictureInfo info)
    {
        info = default;
        return _atlases.TryGetValue(atlas, out var a) && a.TryGet(picture, out info);
    }
}

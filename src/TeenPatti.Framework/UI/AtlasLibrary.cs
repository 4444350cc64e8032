namespace TeenPatti.Framework.UI;

/// <summary>The atlases known to one game instance, by name.</summary>
public sealed class AtlasLibrary
{
    private readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);

    /// <summary>Adds an atlas under its name, replacing one of the same name.</summary>
    public void Register(SpriteAtlas atlas) => _atlases[atlas.Name] = atlas;

    /// <summary>The atlas of that name; null when none is registered.</summary>
    public SpriteAtlas? Get(string name) => _atlases.GetValueOrDefault(name);

    /// <summary>The atlas of that name; false when none is registered.</summary>
    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SpriteAtlas? atlas) =>
        _atlases.TryGetValue(name, out atlas);

    /// <summary>A picture's info, looked up by atlas name and picture name; false when either is unknown.</summary>
    public bool TryGetPicture(string atlas, string picture, out PictureInfo info)
    {
        info = default;
        return _atlases.TryGetValue(atlas, out var a) && a.TryGet(picture, out info);
    }
}

using Microsoft.Xna.Framework.Graphics;

namespace TeenPatti.Desktop.Art;

/// <summary>Named pictures on one or more texture pages, looked up by the names the screen layouts use.</summary>
public sealed class Atlas(string name, IReadOnlyList<Texture2D> pages, IReadOnlyDictionary<string, Picture> pictures) : IDisposable
{
    public string Name { get; } = name;
    public IReadOnlyList<Texture2D> Pages { get; } = pages;
    public IReadOnlyDictionary<string, Picture> Pictures { get; } = pictures;

    public Picture? Find(string pictureName) => Pictures.GetValueOrDefault(pictureName);

    /// <summary>One atlas holding both sets of pages and pictures.</summary>
    public Atlas Merge(Atlas other)
    {
        var pictures = new Dictionary<string, Picture>(Pictures, StringComparer.Ordinal);
        foreach (var (k, v) in other.Pictures) pictures[k] = v;
        return new Atlas(Name, [.. Pages, .. other.Pages], pictures);
    }

    public void Dispose()
    {
        foreach (var page in Pages) page.Dispose();
    }
}

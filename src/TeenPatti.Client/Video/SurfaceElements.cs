/*
 * Presents the surface dictionary it is given as elements by user id, holding no copy, so users
 * added or removed there show here at once.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Video;

/// <summary>The table's video surfaces as the seats look them up: the element each surface sits on, by user id.</summary>
internal sealed class SurfaceElements(Dictionary<uint, VideoSurface> surfaces) : IReadOnlyDictionary<uint, Element>
{
    /// <summary>
    /// Throws KeyNotFoundException for an unknown id, where TryGetValue returns false.
    /// </summary>
    public Element this[uint key] => surfaces[key].Element;

    public IEnumerable<uint> Keys => surfaces.Keys;

    public IEnumerable<Element> Values => surfaces.Values.Select(s => s.Element);

    public int Count => surfaces.Count;

    public bool ContainsKey(uint key) => surfaces.ContainsKey(key);

    public bool TryGetValue(uint key, [MaybeNullWhen(false)] out Element value)
    {
        // A surface with a null Owner is reported as missing, though ContainsKey and Count still
        // include its id.
        value = surfaces.TryGetValue(key, out var surface) && surface.Owner is { } owner ? owner : null;
        return value is not null;
    }

    /// <summary>
    /// Reads the dictionary lazily, so adding a user during the loop makes its next step throw.
    /// </summary>
    public IEnumerator<KeyValuePair<uint, Element>> GetEnumerator() =>
        surfaces.Select(p => new KeyValuePair<uint, Element>(p.Key, p.Value.Element)).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

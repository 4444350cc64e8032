/*
 * Resolves a colour word to a `Color` through one fixed, case-insensitive table, read through a
 * span view of the same dictionary so that a slice of a longer text needs no string of its own.
 */
namespace TeenPatti.Framework.UI;

/// <summary>The colour names that rich text and layout files accept.</summary>
internal static class NamedColors
{
    /// <summary>
    /// An indexer entry that repeats a key, even in other casing, silently replaces the earlier
    /// one. "green" is the half-strength 0x80; full 0xFF green is "lime".
    /// </summary>
    private static readonly Dictionary<string, Color> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromBytes(0x00, 0xFF, 0xFF),
        ["black"] = Color.FromBytes(0x00, 0x00, 0x00),
        ["blue"] = Color.FromBytes(0x00, 0x00, 0xFF),
        ["brown"] = Color.FromBytes(0xA5, 0x2A, 0x2A),
        ["cyan"] = Color.FromBytes(0x00, 0xFF, 0xFF),
        ["darkblue"] = Color.FromBytes(0x00, 0x00, 0xA0),
        ["fuchsia"] = Color.FromBytes(0xFF, 0x00, 0xFF),
        ["green"] = Color.FromBytes(0x00, 0x80, 0x00),
        ["grey"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["gray"] = Color.FromBytes(0x80, 0x80, 0x80),
        ["lightblue"] = Color.FromBytes(0xAD, 0xD8, 0xE6),
        ["lime"] = Color.FromBytes(0x00, 0xFF, 0x00),
        ["magenta"] = Color.FromBytes(0xFF, 0x00, 0xFF),
        ["maroon"] = Color.FromBytes(0x80, 0x00, 0x00),
        ["navy"] = Color.FromBytes(0x00, 0x00, 0x80),
        ["olive"] = Color.FromBytes(0x80, 0x80, 0x00),
        ["orange"] = Color.FromBytes(0xFF, 0xA5, 0x00),
        ["purple"] = Color.FromBytes(0x80, 0x00, 0x80),
        ["red"] = Color.FromBytes(0xFF, 0x00, 0x00),
        ["silver"] = Color.FromBytes(0xC0, 0xC0, 0xC0),
        ["teal"] = Color.FromBytes(0x00, 0x80, 0x80),
        ["white"] = Color.FromBytes(0xFF, 0xFF, 0xFF),
        ["yellow"] = Color.FromBytes(0xFF, 0xFF, 0x00),
        ["clear"] = Color.Clear,
    };

    /// <summary>
    /// Must stay below `ByName`, since static initializers run in textual order. It also needs a
    /// comparer that accepts spans, as `OrdinalIgnoreCase` does; otherwise `GetAlternateLookup`
    /// throws.
    /// </summary>
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> BySpan =
        ByName.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// Nothing is trimmed here: "RED" matches, " red" does not. On false, `color` is the default
    /// value.
    /// </summary>
    public static bool TryGet(ReadOnlySpan<char> name, out Color color) => BySpan.TryGetValue(name, out color);
}

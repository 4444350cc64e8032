using FontStashSharp;

namespace TeenPatti.Desktop.Fonts;

/// <summary>The game's faces at any pixel size; a face is loaded when first asked for, glyphs when first drawn.</summary>
public sealed class FontBook : IDisposable
{
    private readonly FontFiles _files;
    private readonly FontSystemSettings _settings;
    private readonly FontSystem?[] _faces = new FontSystem?[4];

    /// <param name="pageSize">Side of the glyph textures: small for interface text, large for the art's big lettering.</param>
    public FontBook(FontFiles files, int pageSize = 512)
    {
        _files = files;
        _settings = new FontSystemSettings { TextureWidth = pageSize, TextureHeight = pageSize };
        Face(false, false); // the regular face is always needed; a missing or broken file fails here, at start
    }

    /// <summary>The face at a size in pixels, rounded so sizes are shared.</summary>
    public SpriteFontBase Get(float size, bool bold = false, bool italic = false) =>
        Face(bold, italic).GetFont(MathF.Max(4, MathF.Round(size)));

    private FontSystem Face(bool bold, bool italic)
    {
        int i = (bold ? 1 : 0) | (italic ? 2 : 0);
        if (_faces[i] is { } face) return face;
        string file = i switch { 0 => _files.Regular, 1 => _files.Bold, 2 => _files.Italic, _ => _files.BoldItalic };
        face = new FontSystem(_settings);
        face.AddFont(File.ReadAllBytes(file));
        return _faces[i] = face;
    }

    public void Dispose()
    {
        foreach (var face in _faces) face?.Dispose();
    }
}

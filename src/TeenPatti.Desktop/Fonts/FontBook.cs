using FontStashSharp;

namespace TeenPatti.Desktop.Fonts;

/// <summary>The game's two faces at any pixel size; glyphs are rasterised on first use.</summary>
public sealed class FontBook : IDisposable
{
    private readonly FontSystem _regular;
    private readonly FontSystem _bold;

    /// <param name="pageSize">Side of the glyph textures: small for interface text, large for the art's big lettering.</param>
    public FontBook(FontFiles files, int pageSize = 512)
    {
        var settings = new FontSystemSettings { TextureWidth = pageSize, TextureHeight = pageSize };
        _regular = new FontSystem(settings);
        _regular.AddFont(File.ReadAllBytes(files.Regular));
        _bold = new FontSystem(settings);
        _bold.AddFont(File.ReadAllBytes(files.Bold));
    }

    /// <summary>The face at a size in pixels, rounded so sizes are shared.</summary>
    public SpriteFontBase Get(float size, bool bold = false) =>
        (bold ? _bold : _regular).GetFont(MathF.Max(4, MathF.Round(size)));

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}

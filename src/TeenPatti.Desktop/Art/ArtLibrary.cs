using Microsoft.Xna.Framework.Graphics;
using TeenPatti.Desktop.Fonts;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Art;

/// <summary>
/// Every picture the game draws, found by atlas and picture name or by picture name alone. Cards, chips and the
/// interface are made at start-up; of the big table and room pictures only the default pair is, the others are
/// painted the first time they are asked for, so the window never holds fifteen full-screen textures at once.
/// </summary>
public sealed class ArtLibrary : IDisposable
{
    public const string TablesAtlas = "Tables";

    /// <summary>The big pictures made at start-up: the default table and room.</summary>
    public static readonly string[] EagerBigPictures = ["Standard", "Background"];

    private readonly Dictionary<string, Atlas> _atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Picture> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PictureRecipe> _onDemand = new(StringComparer.Ordinal);
    private readonly GraphicsDevice _device;
    private readonly FontFiles _fonts;

    private ArtLibrary(GraphicsDevice device, FontFiles fonts)
    {
        _device = device;
        _fonts = fonts;
        foreach (var recipe in BigPictures())
            if (!EagerBigPictures.Contains(recipe.Name)) _onDemand[recipe.Name] = recipe;
    }

    public IReadOnlyDictionary<string, Atlas> Atlases => _atlases;

    /// <summary>Every picture name the library can give, made or not yet made.</summary>
    public IEnumerable<string> Names => _byName.Keys.Concat(_onDemand.Keys);

    private static IEnumerable<PictureRecipe> BigPictures() => TablePainter.TableRecipes().Concat(TablePainter.BackgroundRecipes());

    /// <summary>Paints the start-up pictures on worker threads; the result is uploaded with <see cref="Upload"/>.</summary>
    public static IReadOnlyList<PaintedAtlas> Paint()
    {
        var jobs = new List<Func<PaintedAtlas>>
        {
            () => AtlasBuilder.Paint(CardPictureNames.AtlasName, CardPainter.Recipes(), 1600),
            () => AtlasBuilder.Paint(UiPainter.AtlasName, UiPainter.Recipes(), 1024),
        };
        foreach (var recipe in BigPictures().Where(s => EagerBigPictures.Contains(s.Name)))
            jobs.Add(() => AtlasBuilder.Paint(TablesAtlas, [recipe], 2048));
        var painted = new PaintedAtlas[jobs.Count];
        Parallel.For(0, jobs.Count, i => painted[i] = jobs[i]());
        return painted;
    }

    /// <summary>
    /// Uploads the painted atlases and draws their glyphs. The glyphs come from a font book of their own, dropped
    /// afterwards: the big card and table lettering would otherwise keep whole glyph pages alive for the run.
    /// </summary>
    public static ArtLibrary Upload(GraphicsDevice device, FontFiles fonts, IReadOnlyList<PaintedAtlas> painted)
    {
        var library = new ArtLibrary(device, fonts);
        using var batch = new SpriteBatch(device);
        using var glyphs = new FontBook(fonts, 1024);
        foreach (var page in painted) library.Add(AtlasBuilder.Upload(device, batch, glyphs, page));
        return library;
    }

    private void Add(Atlas atlas)
    {
        _atlases[atlas.Name] = _atlases.TryGetValue(atlas.Name, out var existing) ? existing.Merge(atlas) : atlas;
        foreach (var (name, picture) in atlas.Pictures) _byName[name] = picture;
    }

    /// <summary>A picture of an atlas; with no atlas name, any picture of that name. Graphics thread only.</summary>
    public Picture? Find(string? atlasName, string pictureName)
    {
        if (!string.IsNullOrEmpty(atlasName) && _atlases.GetValueOrDefault(atlasName)?.Find(pictureName) is { } inAtlas)
            return inAtlas;
        if (_byName.TryGetValue(pictureName, out var picture)) return picture;
        if (!_onDemand.Remove(pictureName, out var recipe)) return null;
        using var batch = new SpriteBatch(_device);
        using var glyphs = new FontBook(_fonts, 1024);
        Add(AtlasBuilder.Upload(_device, batch, glyphs, AtlasBuilder.Paint(TablesAtlas, [recipe], 2048)));
        return _byName[pictureName];
    }

    /// <summary>
    /// The atlases as the scene graph knows them (names, sizes, nine-slice borders), pictures made on demand
    /// included, so layouts can size images to their pictures before they are drawn.
    /// </summary>
    public AtlasLibrary ToAtlasLibrary()
    {
        var library = new AtlasLibrary();
        var byAtlas = new Dictionary<string, SpriteAtlas>(StringComparer.Ordinal);
        SpriteAtlas Of(string name)
        {
            if (!byAtlas.TryGetValue(name, out var a)) { a = new SpriteAtlas(name); byAtlas[name] = a; library.Register(a); }
            return a;
        }
        foreach (var atlas in _atlases.Values)
        {
            foreach (var (name, p) in atlas.Pictures)
                Of(atlas.Name).Add(name, new PictureInfo(p.Width, p.Height, p.Border, p.Border, p.Border, p.Border));
        }

        foreach (var (name, recipe) in _onDemand)
            Of(TablesAtlas).Add(name, new PictureInfo(recipe.Width, recipe.Height, recipe.Border, recipe.Border, recipe.Border, recipe.Border));
        return library;
    }

    /// <summary>Saves every texture page as a PNG named after its atlas, for looking the art over.</summary>
    public IReadOnlyList<string> SavePages(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in _onDemand.Keys.ToList()) Find(null, name);
        var files = new List<string>();
        foreach (var atlas in _atlases.Values)
        {
            for (int i = 0; i < atlas.Pages.Count; i++)
            {
                string file = Path.Combine(folder, $"{atlas.Name}-{i}.png");
                using var stream = File.Create(file);
                atlas.Pages[i].SaveAsPng(stream, atlas.Pages[i].Width, atlas.Pages[i].Height);
                files.Add(file);
            }
        }

        return files;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
    }
}

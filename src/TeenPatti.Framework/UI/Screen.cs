namespace TeenPatti.Framework.UI;

/// <summary>A loaded screen: its index, its element tree and the templates of its layout file.</summary>
public sealed class Screen
{
    /// <summary>Wraps the tree the layout loader built for screen <paramref name="index"/>.</summary>
    public Screen(int index, LoadedLayout layout)
    {
        Index = index;
        Layout = layout;
    }

    /// <summary>The screen's number, as passed to <see cref="ScreenManager.LoadScreen"/>.</summary>
    public int Index { get; }
    /// <summary>What the layout loader built from the screen's file.</summary>
    public LoadedLayout Layout { get; }
    /// <summary>Top of the screen's element tree; the renderer draws from here.</summary>
    public Element Root => Layout.Root;
    /// <summary>The layout file's templates by name, kept outside the tree; <see cref="Instantiate"/> copies them in.</summary>
    public IReadOnlyDictionary<string, Element> Templates => Layout.Templates;

    /// <summary>An element by path from the root ("PanelChat/InputField" under the root's children).</summary>
    public Element? Find(string path) => Root.Find(path);

    /// <summary>The first element of the name (or path head) anywhere on the screen, depth first.</summary>
    public Element? FindByName(string nameOrPath) => Root.FindByName(nameOrPath);

    /// <summary>A new copy of a template of the layout under <paramref name="parent"/>.</summary>
    public Element Instantiate(string templateName, Element parent)
    {
        if (!Templates.TryGetValue(templateName, out var template))
            throw new KeyNotFoundException($"screen {Index} ({Layout.Source}) has no template '{templateName}'");
        return Element.Instantiate(template, parent);
    }
}

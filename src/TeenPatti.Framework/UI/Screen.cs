namespace TeenPatti.Framework.UI;

/// <summary>A loaded screen: its index, its element tree and the templates of its layout file.</summary>
public sealed class Screen
{
    public Screen(int index, LoadedLayout layout)
    {
        Index = index;
        Layout = layout;
    }

    public int Index { get; }
    public LoadedLayout Layout { get; }
    public Element Root => Layout.Root;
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

namespace TeenPatti.Framework.UI;

/// <summary>What a layout file builds: the element tree, and each template built once (detached) for cloning later.</summary>
public sealed record LoadedLayout(string Source, Element Root, IReadOnlyDictionary<string, Element> Templates);

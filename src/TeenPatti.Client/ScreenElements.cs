using TeenPatti.Framework.UI;

namespace TeenPatti.Client;

/// <summary>
/// Finds a screen controller's elements once, as the controller is built on its loaded screen; a layout without
/// one is an error that names it, so a broken layout fails at load instead of at the first press.
/// </summary>
internal static class ScreenElements
{
    /// <summary>By path under <paramref name="root"/>, else by name anywhere below it.</summary>
    public static Element Required(Element root, string path) =>
        root.Find(path) ?? root.FindByName(path) ?? throw Missing(root, path, "the controller needs this element");

    public static T Required<T>(Element root, string path) where T : class =>
        Required(root, path).GetComponent<T>() ?? throw Missing(root, path, $"the controller needs a {typeof(T).Name} here");

    /// <summary>Exactly at <paramref name="path"/> under <paramref name="parent"/>.</summary>
    public static Element Child(Element parent, string path) =>
        parent.Find(path) ?? throw Missing(parent, path, "the controller needs this element");

    public static T Child<T>(Element parent, string path) where T : class =>
        Child(parent, path).GetComponent<T>() ?? throw Missing(parent, path, $"the controller needs a {typeof(T).Name} here");

    /// <summary>The first element of the name (or path head) anywhere on <paramref name="screen"/>.</summary>
    public static Element Named(Element screen, string nameOrPath) =>
        screen.FindByName(nameOrPath) ?? throw Missing(screen, nameOrPath, "the controller needs this element");

    public static T Named<T>(Element screen, string nameOrPath) where T : class =>
        Named(screen, nameOrPath).GetComponent<T>() ?? throw Missing(screen, nameOrPath, $"the controller needs a {typeof(T).Name} here");

    /// <summary>The first text inside <paramref name="element"/>, itself included.</summary>
    public static Text FirstText(Element element) =>
        element.GetComponentInChildren<Text>(includeInactive: true) ?? throw Missing(element, "", "the controller needs a Text inside");

    private static LayoutException Missing(Element under, string path, string problem) => new(under.Path, path, problem);
}

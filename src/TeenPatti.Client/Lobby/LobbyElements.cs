using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Lobby;

/// <summary>Finds a screen controller's elements; a layout without one is an error that names it.</summary>
internal static class LobbyElements
{
    public static Element Required(Element root, string path) =>
        root.Find(path) ?? root.FindByName(path) ?? throw new LayoutException("screen", path, "the controller needs this element");

    public static T Required<T>(Element root, string path) where T : class =>
        Required(root, path).GetComponent<T>() ?? throw new LayoutException("screen", path, $"the controller needs a {typeof(T).Name} here");
}

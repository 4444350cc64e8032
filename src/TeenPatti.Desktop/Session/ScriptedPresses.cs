using TeenPatti.Platform.UI;

namespace TeenPatti.Desktop.Session;

/// <summary>
/// Buttons to press in order, each as soon as it shows on the current screen (screenshots and window tests walk
/// through the screens with these instead of a mouse).
/// </summary>
public sealed class ScriptedPresses(IReadOnlyList<string> paths, Func<Screen?> current)
{
    private int _next;

    public bool Done => _next >= paths.Count;

    /// <summary>Presses the next button when it is up; at most one press a frame.</summary>
    public void Frame()
    {
        if (Done || current() is not { } screen) return;
        if (screen.Find(paths[_next]) is { ActiveInHierarchy: true } element
            && element.GetComponent<Button>() is { } button && button.Press())
            _next++;
    }
}

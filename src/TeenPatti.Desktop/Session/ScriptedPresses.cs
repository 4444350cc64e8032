using System.Globalization;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Session;

/// <summary>
/// Buttons (names or paths) to press in order, each as soon as it shows on the current screen; "wait:N" in the
/// list lets N frames go by first. Screenshots and window tests walk through the screens with these instead of a
/// mouse.
/// </summary>
public sealed class ScriptedPresses(IReadOnlyList<string> steps, Func<Screen?> current)
{
    private const string WaitPrefix = "wait:";
    private int _next;
    private int _waited;

    public bool Done => _next >= steps.Count;

    /// <summary>Takes the next step when it can be taken; at most one press a frame.</summary>
    public void Frame()
    {
        if (Done) return;
        string step = steps[_next];
        if (step.StartsWith(WaitPrefix, StringComparison.Ordinal))
        {
            int frames = int.TryParse(step.AsSpan(WaitPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
            if (++_waited < frames) return;
            _waited = 0;
            _next++;
            return;
        }
        if (current() is { } screen && Clickable(screen.Root, "", step) is { } button && button.Press())
            _next++;
    }

    /// <summary>The first clickable button whose path ends with <paramref name="step"/> (names repeat across panels).</summary>
    private static Button? Clickable(Element element, string path, string step)
    {
        if (!element.ActiveInHierarchy) return null;
        if ((path == step || path.EndsWith("/" + step, StringComparison.Ordinal))
            && element.GetComponent<Button>() is { IsClickable: true } button)
        {
            return button;
        }

        for (int i = 0; i < element.ChildCount; i++)
        {
            var child = element.GetChild(i);
            if (Clickable(child, path.Length == 0 ? child.Name : path + "/" + child.Name, step) is { } found)
                return found;
        }
        return null;
    }
}

using System.Globalization;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Session;

/// <summary>
/// Buttons (names or paths) to press in order, each as soon as it shows on the current screen; "wait:N" in the
/// list lets N frames go by first. Screenshots and window tests walk through the screens with these instead of a
/// mouse. A step naming what no screen has, or one that does not show within its wait, stops the run with a
/// <see cref="PressStepException"/> naming it: a script that silently does nothing makes a wrong picture.
/// </summary>
public sealed class ScriptedPresses
{
    private const string WaitPrefix = "wait:";

    /// <summary>How long a step may wait for its button to show and be clickable.</summary>
    public static readonly TimeSpan DefaultStepWait = TimeSpan.FromSeconds(30);

    private readonly IReadOnlyList<string> _steps;
    private readonly Func<Screen?> _current;
    private readonly TimeProvider _time;
    private readonly TimeSpan _stepWait;
    private int _next;
    private int _waited;
    private DateTimeOffset? _stepSince;

    /// <param name="steps">The steps, in order.</param>
    /// <param name="current">The screen up now.</param>
    /// <param name="time">The game's time: a step's wait is measured on it.</param>
    /// <param name="knownPaths">Every element path of every screen's layout; a step must end one of them.</param>
    /// <param name="stepWait">How long a step may wait (<see cref="DefaultStepWait"/>).</param>
    public ScriptedPresses(IReadOnlyList<string> steps, Func<Screen?> current, TimeProvider time, IReadOnlyCollection<string>? knownPaths = null,
        TimeSpan? stepWait = null)
    {
        _steps = steps;
        _current = current;
        _time = time;
        _stepWait = stepWait ?? DefaultStepWait;
        if (knownPaths is null)
            return;
        foreach (string step in steps)
        {
            if (!IsWait(step) && !knownPaths.Any(path => Matches(path, step)))
                throw new PressStepException($"--press {step}: no screen has an element of that name (the README lists each screen's buttons)");
        }
    }

    public bool Done => _next >= _steps.Count;

    /// <summary>The step not taken yet, or null when all are.</summary>
    public string? Pending => Done ? null : _steps[_next];

    /// <summary>Takes the next step when it can be taken; at most one press a frame.</summary>
    public void Frame()
    {
        if (Done) return;
        string step = _steps[_next];
        if (IsWait(step))
        {
            int frames = int.TryParse(step.AsSpan(WaitPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
            if (++_waited < frames) return;
            _waited = 0;
            _next++;
            return;
        }
        var now = _time.GetUtcNow();
        _stepSince ??= now;
        if (_current() is { } screen && Clickable(screen.Root, "", step) is { } button && button.Press())
        {
            _next++;
            _stepSince = null;
            return;
        }
        if (now - _stepSince >= _stepWait)
            throw new PressStepException($"--press {step}: it did not show (or could not be pressed) within {_stepWait.TotalSeconds:0} s");
    }

    /// <summary>Every element path in the layouts of <paramref name="directory"/>, templates included.</summary>
    public static IReadOnlyCollection<string> PathsOfLayouts(string directory)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        var loader = new LayoutLoader();
        foreach (string file in Directory.EnumerateFiles(directory, "*.json"))
        {
            var layout = loader.LoadFile(file);
            Collect(layout.Root, "", paths);
            foreach (var template in layout.Templates.Values)
                Collect(template, template.Name, paths);
        }
        return paths;
    }

    private static void Collect(Element element, string path, HashSet<string> paths)
    {
        if (path.Length > 0)
            paths.Add(path);
        foreach (var child in element.Children)
            Collect(child, path.Length == 0 ? child.Name : path + "/" + child.Name, paths);
    }

    private static bool IsWait(string step) => step.StartsWith(WaitPrefix, StringComparison.Ordinal);

    private static bool Matches(string path, string step) => path == step || path.EndsWith("/" + step, StringComparison.Ordinal);

    /// <summary>The first clickable button whose path ends with <paramref name="step"/> (names repeat across panels).</summary>
    private static Button? Clickable(Element element, string path, string step)
    {
        if (!element.ActiveInHierarchy) return null;
        if (Matches(path, step) && element.GetComponent<Button>() is { IsClickable: true } button)
            return button;

        for (int i = 0; i < element.ChildCount; i++)
        {
            var child = element.GetChild(i);
            if (Clickable(child, path.Length == 0 ? child.Name : path + "/" + child.Name, step) is { } found)
                return found;
        }
        return null;
    }
}

/// <summary>A scripted press that cannot be taken; its message names the step.</summary>
public sealed class PressStepException(string message) : Exception(message);

using System.Globalization;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Session;

/// <summary>
/// Buttons (names or paths) to press in order, each as soon as it shows on the current screen; "wait:N" in the
/// list lets N frames go by first. Screenshots and window tests walk through the screens with these instead of a
/// mouse. "click:PATH" clicks the pointer at the middle of that element once it is the topmost thing there (the
/// click goes through the input router's hit test, as a mouse's would: whatever covers it takes it instead);
/// "shot:NAME" saves the picture of that frame. A step naming what no screen has, or one that does not show within
/// its wait, stops the run with a <see cref="PressStepException"/> naming it: a script that silently does nothing
/// makes a wrong picture.
/// </summary>
public sealed class ScriptedPresses
{
    private const string WaitPrefix = "wait:";
    private const string ClickPrefix = "click:";
    private const string ShotPrefix = "shot:";

    /// <summary>How long a step may wait for its button to show and be clickable.</summary>
    public static readonly TimeSpan DefaultStepWait = TimeSpan.FromSeconds(30);

    private readonly IReadOnlyList<string> _steps;
    private readonly Func<Screen?> _current;
    private readonly TimeProvider _time;
    private readonly TimeSpan _stepWait;
    private readonly InputRouter? _router;
    private readonly Action<string>? _shot;
    private int _next;
    private int _waited;
    private DateTimeOffset? _stepSince;

    /// <param name="steps">The steps, in order.</param>
    /// <param name="current">The screen up now.</param>
    /// <param name="time">The game's time: a step's wait is measured on it.</param>
    /// <param name="knownPaths">Every element path of every screen's layout; a step must end one of them.</param>
    /// <param name="stepWait">How long a step may wait (<see cref="DefaultStepWait"/>).</param>
    /// <param name="router">The screen's input router, which takes the clicks of "click:" steps.</param>
    /// <param name="shot">Saves the picture of this frame under a "shot:" step's name.</param>
    /// <param name="madeAtRunTime">Name prefixes of elements the game makes while it runs (not in any layout).</param>
    public ScriptedPresses(IReadOnlyList<string> steps, Func<Screen?> current, TimeProvider time, IReadOnlyCollection<string>? knownPaths = null,
        TimeSpan? stepWait = null, InputRouter? router = null, Action<string>? shot = null, IReadOnlyList<string>? madeAtRunTime = null)
    {
        _steps = steps;
        _current = current;
        _time = time;
        _stepWait = stepWait ?? DefaultStepWait;
        _router = router;
        _shot = shot;
        foreach (string step in steps)
        {
            if (step.StartsWith(ClickPrefix, StringComparison.Ordinal) && router is null)
                throw new PressStepException($"--press {step}: this screen takes no clicks");
            // The name becomes part of a file name: letters, digits and dashes only.
            if (step.StartsWith(ShotPrefix, StringComparison.Ordinal)
                && (shot is null || step.Length == ShotPrefix.Length || step.AsSpan(ShotPrefix.Length).ContainsAnyExcept(ShotNameCharacters)))
            {
                throw new PressStepException($"--press {step}: a picture needs a name of letters, digits and dashes, and a screenshot run");
            }
        }
        if (knownPaths is null)
            return;
        foreach (string step in steps)
        {
            if (IsWait(step) || step.StartsWith(ShotPrefix, StringComparison.Ordinal))
                continue;
            string target = Target(step);
            string last = target[(target.LastIndexOf('/') + 1)..];
            if (madeAtRunTime?.Any(prefix => last.StartsWith(prefix, StringComparison.Ordinal)) == true)
                continue;
            if (!knownPaths.Any(path => Matches(path, target)))
                throw new PressStepException($"--press {step}: no screen has an element of that name (the README lists each screen's buttons)");
        }
    }

    private static readonly System.Buffers.SearchValues<char> ShotNameCharacters =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-");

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
        if (step.StartsWith(ShotPrefix, StringComparison.Ordinal))
        {
            _shot!(step[ShotPrefix.Length..]);
            _next++;
            return;
        }
        var now = _time.GetUtcNow();
        _stepSince ??= now;
        if (step.StartsWith(ClickPrefix, StringComparison.Ordinal) ? Click(step[ClickPrefix.Length..]) : Press(step))
        {
            _next++;
            _stepSince = null;
            return;
        }
        if (now - _stepSince >= _stepWait)
            throw new PressStepException($"--press {step}: it did not show (or could not be pressed) within {_stepWait.TotalSeconds:0} s");
    }

    private bool Press(string step) => _current() is { } screen && Clickable(screen.Root, "", step) is { } button && button.Press();

    // The pointer goes down and up at the element's middle, when nothing else is on top there.
    private bool Click(string target)
    {
        if (_current() is not { } screen || Shown(screen.Root, "", target) is not { } element)
            return false;
        var centre = element.WorldRect.Center;
        for (var hit = _router!.HitTest(centre); hit is not null; hit = hit.Parent)
        {
            if (!ReferenceEquals(hit, element))
                continue;
            _router.PointerMove(centre);
            _router.PointerDown(centre);
            _router.PointerUp(centre);
            return true;
        }
        return false;
    }

    private static string Target(string step) => step.StartsWith(ClickPrefix, StringComparison.Ordinal) ? step[ClickPrefix.Length..] : step;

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

    /// <summary>The first element shown whose path ends with <paramref name="step"/>.</summary>
    private static Element? Shown(Element element, string path, string step)
    {
        if (!element.ActiveInHierarchy) return null;
        if (Matches(path, step))
            return element;
        for (int i = 0; i < element.ChildCount; i++)
        {
            var child = element.GetChild(i);
            if (Shown(child, path.Length == 0 ? child.Name : path + "/" + child.Name, step) is { } found)
                return found;
        }
        return null;
    }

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

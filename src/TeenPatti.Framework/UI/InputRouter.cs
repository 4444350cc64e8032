using System.Numerics;

namespace TeenPatti.Framework.UI;

/// <summary>
/// Turns device events, already in reference coordinates, into clicks, focus, text editing and per-frame key
/// queries on the current screen. The window calls the event methods as events arrive, the game reads the key
/// queries in its update, and the window calls <see cref="EndFrame"/> after the game's update.
/// Hit tests use each element's real rect (scale and rotation included): the topmost active element under the
/// pointer that has a raycast target (an image, a raw image, a text with raycasts on, a control or a scroll view) wins; masks
/// clip, and groups that do not block raycasts let the pointer through. The control that takes the event is
/// the nearest button or text input at or above the hit element.
/// </summary>
public sealed class InputRouter
{
    private readonly Func<Element?> _root;
    private readonly IClipboard _clipboard;
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _pressedWhileTyping = new();
    private Element? _lastRoot;
    private Button? _hovered;
    private Button? _pressedButton;
    private TextInput? _focused;

    /// <summary>A router on whatever tree <paramref name="root"/> returns at each event (null: nothing to hit); <paramref name="clipboard"/> serves pastes.</summary>
    public InputRouter(Func<Element?> root, IClipboard clipboard)
    {
        _root = root;
        _clipboard = clipboard;
    }

    /// <summary>A router on the current screen of <paramref name="screens"/>; a change of screen drops hover, press and focus.</summary>
    public InputRouter(ScreenManager screens, IClipboard clipboard)
        : this(() => screens.Current?.Root, clipboard)
    {
    }

    /// <summary>Where the pointer was last reported, in reference coordinates.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>True between a pointer-down and the next pointer-up.</summary>
    public bool IsPointerDown { get; private set; }
    /// <summary>The button under the pointer now, clickable or not; null when none.</summary>
    public Button? HoveredButton => _hovered;

    /// <summary>The text input being edited, if any.</summary>
    public TextInput? FocusedInput
    {
        get
        {
            Sync();
            return _focused;
        }
    }

    /// <summary>True while a text input has focus: keys then belong to it, so Backspace must not mean "back".</summary>
    public bool IsTextInputFocused => FocusedInput is not null;

    // ---------- pointer ----------

    /// <summary>The pointer moved to <paramref name="position"/> (reference coordinates): updates hover.</summary>
    public void PointerMove(Vector2 position)
    {
        Sync();
        PointerPosition = position;
        SetHovered(ControlAt(position) as Button);
    }

    /// <summary>The pointer went down at <paramref name="position"/>: focuses an editable input there, else ends editing and arms a clickable button.</summary>
    public void PointerDown(Vector2 position)
    {
        Sync();
        PointerPosition = position;
        IsPointerDown = true;
        var target = ControlAt(position);
        SetHovered(target as Button);
        if (target is TextInput input && input.IsEditable)
        {
            Focus(input);
            return;
        }
        // A press anywhere else ends editing first, as focus moves away.
        Focus(null);
        if (target is Button { IsClickable: true } button)
        {
            _pressedButton = button;
            button.IsPressed = true;
        }
    }

    /// <summary>The pointer came up at <paramref name="position"/>: clicks the armed button only when the pointer is still over it.</summary>
    public void PointerUp(Vector2 position)
    {
        Sync();
        PointerPosition = position;
        IsPointerDown = false;
        var pressed = _pressedButton;
        _pressedButton = null;
        if (pressed is not null)
            pressed.IsPressed = false;
        var target = ControlAt(position);
        SetHovered(target as Button);
        if (pressed is not null && ReferenceEquals(target, pressed) && pressed.Press())
            Clicked?.Invoke(pressed);
    }

    /// <summary>A button was clicked with the pointer (after its own listeners ran).</summary>
    public event Action<Button>? Clicked;

    /// <summary>A wheel movement over <paramref name="position"/>; positive notches scroll toward the top.</summary>
    public void Scroll(Vector2 position, float notches)
    {
        Sync();
        PointerPosition = position;
        var hit = HitTest(position);
        var view = hit?.GetComponentInParent<ScrollView>();
        if (view is { IsActiveAndEnabled: true })
            view.Scroll(notches);
    }

    /// <summary>The topmost active element under the point that catches the pointer, or null.</summary>
    public Element? HitTest(Vector2 position)
    {
        var root = _root();
        return root is null ? null : Hit(root, position);
    }

    private static Element? Hit(Element e, Vector2 p)
    {
        if (!e.ActiveSelf)
            return null;
        var group = e.GetComponent<CanvasGroup>();
        if (group is { Enabled: true, BlocksRaycasts: false })
            return null;
        var mask = e.GetComponent<Mask>();
        if (mask is { Enabled: true } && !e.ContainsWorldPoint(p))
            return null;
        var children = e.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var h = Hit(children[i], p);
            if (h is not null)
                return h;
        }
        return IsRaycastTarget(e) && e.ContainsWorldPoint(p) ? e : null;
    }

    private static bool IsRaycastTarget(Element e)
    {
        foreach (var c in e.Components)
        {
            if (!c.Enabled)
                continue;
            switch (c)
            {
                case Image { RaycastTarget: true }:
                case RawImage { RaycastTarget: true }:
                case Text { RaycastTarget: true }:
                case Button:
                case TextInput:
                case ScrollView:
                    return true;
            }
        }
        return false;
    }

    /// <summary>The nearest enabled button or text input at or above the hit element.</summary>
    private Component? ControlAt(Vector2 position)
    {
        for (var e = HitTest(position); e is not null; e = e.Parent)
        {
            foreach (var c in e.Components)
            {
                if (c.Enabled && c is Button or TextInput)
                    return c;
            }
        }

        return null;
    }

    private void SetHovered(Button? button)
    {
        if (ReferenceEquals(_hovered, button))
            return;
        if (_hovered is not null)
            _hovered.IsHovered = false;
        _hovered = button;
        if (button is not null)
            button.IsHovered = true;
    }

    // ---------- focus and keys ----------

    /// <summary>Moves focus to <paramref name="input"/> (null: nowhere); the input losing it ends its editing.</summary>
    public void Focus(TextInput? input)
    {
        Sync();
        if (ReferenceEquals(_focused, input) && input is { IsFocused: true })
            return;
        var old = _focused;
        _focused = null;
        old?.DeactivateInput();
        if (input is null || !input.IsEditable)
            return;
        _focused = input;
        input.ActivateInput();
    }

    /// <summary>
    /// A key went down (or repeats while held). Escape first closes the open <see cref="ClosesOnEscape"/> panel on top
    /// and then means nothing more; other editing keys go to the focused input.
    /// </summary>
    public void KeyDown(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Sync();
        var repeat = !_down.Add(key);
        if (key == Key.Escape && !repeat && ClosesOnEscape.Top(_root()) is { } panel)
        {
            panel.Close();
            return;
        }
        var input = _focused;
        if (!repeat)
        {
            _pressed.Add(key);
            if (input is not null)
                _pressedWhileTyping.Add(key);
        }
        if (input is null)
            return;
        var control = (modifiers & KeyModifiers.Control) != 0 || _down.Contains(Key.LeftControl) || _down.Contains(Key.RightControl);
        switch (key)
        {
            case Key.Backspace: input.Backspace(); break;
            case Key.Delete: input.Delete(); break;
            case Key.Left: input.MoveLeft(); break;
            case Key.Right: input.MoveRight(); break;
            case Key.Home: input.Home(); break;
            case Key.End: input.End(); break;
            case Key.Enter:
                _focused = null;
                input.Submit();
                break;
            case Key.Escape:
                _focused = null;
                input.Cancel();
                break;
            case Key.V when control: input.Paste(_clipboard.GetText()); break;
            case Key.Insert when (modifiers & KeyModifiers.Shift) != 0 || _down.Contains(Key.LeftShift) || _down.Contains(Key.RightShift):
                input.Paste(_clipboard.GetText());
                break;
        }
    }

    /// <summary>The window reports <paramref name="key"/> released.</summary>
    public void KeyUp(Key key)
    {
        Sync();
        _down.Remove(key);
    }

    /// <summary>
    /// Typed characters for the focused input. Control characters are ignored (editing keys come through
    /// <see cref="KeyDown"/>), and so is text typed while Control is held alone (shortcuts such as Ctrl+V).
    /// </summary>
    public void TextEntered(string text)
    {
        Sync();
        if (_focused is null || string.IsNullOrEmpty(text))
            return;
        var control = _down.Contains(Key.LeftControl) || _down.Contains(Key.RightControl);
        var alt = _down.Contains(Key.LeftAlt) || _down.Contains(Key.RightAlt);
        if (control && !alt)
            return;
        _focused.Insert(text);
    }

    /// <summary>One typed character; see <see cref="TextEntered(string)"/>.</summary>
    public void TextEntered(char c) => TextEntered(c.ToString());

    /// <summary>Whether the key is held now.</summary>
    public bool IsKeyDown(Key key) => _down.Contains(key);

    /// <summary>Whether the key went down in this frame, whatever had focus.</summary>
    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>Whether the key went down in this frame while no text input had focus: keys typed into a field are not game keys.</summary>
    public bool WasKeyPressedForGame(Key key) => _pressed.Contains(key) && !_pressedWhileTyping.Contains(key);

    /// <summary>Ends a frame: forgets this frame's key presses and drops focus from an input that was hidden or disabled.</summary>
    public void EndFrame()
    {
        Sync();
        _pressed.Clear();
        _pressedWhileTyping.Clear();
    }

    /// <summary>Forgets every held key, e.g. when the window loses focus and key-ups would be missed.</summary>
    public void ReleaseAllKeys() => _down.Clear();

    private void Sync()
    {
        var root = _root();
        if (!ReferenceEquals(root, _lastRoot))
        {
            // A new screen: nothing of the old one stays hovered, pressed or focused.
            _lastRoot = root;
            if (_hovered is not null)
                _hovered.IsHovered = false;
            if (_pressedButton is not null)
                _pressedButton.IsPressed = false;
            _hovered = null;
            _pressedButton = null;
            _focused = null;
            return;
        }
        if (_focused is not null && (!_focused.IsFocused || !_focused.IsEditable || !ReferenceEquals(_focused.Owner!.Root, root)))
        {
            var lost = _focused;
            _focused = null;
            lost.DeactivateInput();
        }
    }
}

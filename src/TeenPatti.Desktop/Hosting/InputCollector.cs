using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using TeenPatti.Desktop.Input;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Hosting;

/// <summary>
/// Gathers the window's key and text events as they arrive (key repeats included), the mouse button's changes
/// in order, and the pointer's position, into one <see cref="InputFrame"/> per frame.
/// </summary>
public sealed class InputCollector(SdlMouseButtons? buttons)
{
    private readonly List<Keys> _down = [];
    private readonly List<Keys> _up = [];
    private readonly System.Text.StringBuilder _typed = new();
    private MouseState _lastMouse;

    public void OnKeyDown(Keys key) => _down.Add(key);

    public void OnKeyUp(Keys key) => _up.Add(key);

    /// <summary>Characters from the window's text input (keyboard layout and IME applied).</summary>
    public void OnTextInput(char c)
    {
        if (!char.IsControl(c)) _typed.Append(c);
    }

    public InputFrame Collect(ReferenceViewport viewport, bool active)
    {
        var mouse = Mouse.GetState();
        var changes = new List<PointerChange>();
        if (buttons is not null)
        {
            foreach (var c in buttons.Take()) changes.Add(new PointerChange(viewport.ToReference(new Point(c.X, c.Y)), c.Down));
        }
        else if (mouse.LeftButton != _lastMouse.LeftButton)
        {
            changes.Add(new PointerChange(viewport.ToReference(new Point(mouse.X, mouse.Y)), mouse.LeftButton == ButtonState.Pressed));
        }
        var frame = !active
            ? InputFrame.None with { KeysUp = _up.ToList() }
            : new InputFrame(
                viewport.ToReference(new Point(mouse.X, mouse.Y)),
                mouse.X != _lastMouse.X || mouse.Y != _lastMouse.Y,
                changes,
                (mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue) / 120,
                _down.ToList(),
                _up.ToList(),
                _typed.ToString());
        _down.Clear();
        _up.Clear();
        _typed.Clear();
        _lastMouse = mouse;
        return frame;
    }
}

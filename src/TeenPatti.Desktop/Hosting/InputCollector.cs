using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace TeenPatti.Desktop.Hosting;

/// <summary>Turns the window's mouse, keyboard and text events into one <see cref="InputFrame"/> per frame.</summary>
public sealed class InputCollector
{
    private readonly List<char> _typed = [];
    private MouseState _lastMouse;
    private KeyboardState _lastKeys;

    /// <summary>Characters from the window's text input (IME and keyboard layout applied).</summary>
    public void OnTextInput(char c)
    {
        if (!char.IsControl(c)) _typed.Add(c);
    }

    public InputFrame Collect(ReferenceViewport viewport, bool active)
    {
        var mouse = Mouse.GetState();
        var keys = Keyboard.GetState();
        var pressed = active ? keys.GetPressedKeys().Where(k => !_lastKeys.IsKeyDown(k)).ToList() : [];
        bool ctrl = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
        bool paste = ctrl && pressed.Contains(Keys.V) || (keys.IsKeyDown(Keys.LeftShift) && pressed.Contains(Keys.Insert));
        var frame = new InputFrame(
            viewport.ToReference(new Point(mouse.X, mouse.Y)),
            active && mouse.LeftButton == ButtonState.Pressed,
            active && mouse.LeftButton == ButtonState.Pressed && _lastMouse.LeftButton == ButtonState.Released,
            active && mouse.LeftButton == ButtonState.Released && _lastMouse.LeftButton == ButtonState.Pressed,
            active ? (mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue) / 120 : 0,
            pressed,
            _typed.ToList(),
            paste,
            paste ? Clipboard.Read() : null);
        _typed.Clear();
        _lastMouse = mouse;
        _lastKeys = keys;
        return frame;
    }
}

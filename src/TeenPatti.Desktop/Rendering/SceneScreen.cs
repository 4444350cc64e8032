using Microsoft.Xna.Framework.Input;
using TeenPatti.Desktop.Input;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Rendering;

/// <summary>
/// Shows a scene-graph tree in the window: feeds the window's pointer, keys and typed text to the input router
/// and draws the tree with the scene renderer.
/// </summary>
public class SceneScreen : IDesktopScreen
{
    private readonly Func<Element?> _root;
    private readonly SceneRenderer _renderer;
    private readonly Func<double> _time;

    public SceneScreen(Func<Element?> root, InputRouter router, SceneRenderer renderer, Func<double> time)
    {
        _root = root;
        Router = router;
        _renderer = renderer;
        _time = time;
    }

    public InputRouter Router { get; }

    public virtual bool IsTable => true;

    public void Input(InputFrame input) => BeforeUpdate(input);

    /// <summary>Feeds the frame's input to the router; screens add what must run before the game loop.</summary>
    public virtual void BeforeUpdate(InputFrame input) => SceneInput.Feed(Router, input, Modifiers());

    public virtual void AfterUpdate() => Router.EndFrame();

    public virtual void FocusChanged(bool focused) { }

    public virtual string? TakeShotRequest() => null;

    public void Draw(DrawContext draw)
    {
        _renderer.Time = _time();
        if (_root() is { } root) _renderer.Draw(root);
    }

    private static KeyModifiers Modifiers()
    {
        var k = Keyboard.GetState();
        var m = KeyModifiers.None;
        if (k.IsKeyDown(Keys.LeftShift) || k.IsKeyDown(Keys.RightShift)) m |= KeyModifiers.Shift;
        if (k.IsKeyDown(Keys.LeftControl) || k.IsKeyDown(Keys.RightControl)) m |= KeyModifiers.Control;
        if (k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace TeenPatti.Desktop.Hosting;

/// <summary>The window's input of one frame, with the pointer in reference coordinates.</summary>
public sealed record InputFrame(
    Vector2 Pointer,
    bool PointerMoved,
    bool PointerDown,
    bool PointerPressed,
    bool PointerReleased,
    int WheelNotches,
    IReadOnlyList<Keys> KeysDown,
    IReadOnlyList<Keys> KeysUp,
    string Typed)
{
    public static readonly InputFrame None = new(new Vector2(-1, -1), false, false, false, false, 0, [], [], "");
}

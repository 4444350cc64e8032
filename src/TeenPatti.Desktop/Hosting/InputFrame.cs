using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace TeenPatti.Desktop.Hosting;

/// <summary>The window's input of one frame, with the pointer in reference coordinates.</summary>
public sealed record InputFrame(
    Vector2 Pointer,
    bool PointerDown,
    bool PointerPressed,
    bool PointerReleased,
    int WheelDelta,
    IReadOnlyList<Keys> KeysPressed,
    IReadOnlyList<char> TextTyped,
    bool Paste,
    string? PastedText);

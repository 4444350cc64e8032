using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace TeenPatti.Desktop.Input;

/// <summary>A press or release of the pointer at a reference position.</summary>
public readonly record struct PointerChange(Vector2 At, bool Down);

/// <summary>The window's input of one frame, with the pointer in reference coordinates.</summary>
public sealed record InputFrame(
    Vector2 Pointer,
    bool PointerMoved,
    IReadOnlyList<PointerChange> PointerChanges,
    int WheelNotches,
    IReadOnlyList<Keys> KeysDown,
    IReadOnlyList<Keys> KeysUp,
    string Typed)
{
    public static readonly InputFrame None = new(new Vector2(-1, -1), false, [], 0, [], [], "");

    /// <summary>True when the player did nothing in this frame.</summary>
    public bool IsEmpty => !PointerMoved && PointerChanges.Count == 0 && WheelNotches == 0 && KeysDown.Count == 0 && KeysUp.Count == 0 && Typed.Length == 0;
}

/*
 * Replays a frame's input as router calls in a fixed order: key presses, typed text, releases, the
 * pointer's button changes, then its final position and the wheel.
 */
using TeenPatti.Desktop.Input;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Rendering;

/// <summary>Hands one frame of window input to the scene's input router: keys, typed text, then the pointer.</summary>
public static class SceneInput
{
    public static void Feed(InputRouter router, InputFrame input, KeyModifiers modifiers)
    {
        foreach (var key in input.KeysDown)
        {
            var k = KeyMap.ToGame(key);
            // Keys that map to no game key are dropped here, though any text they typed still
            // arrives below.
            if (k != Key.None) router.KeyDown(k, modifiers);
        }
        if (input.Typed.Length > 0) router.TextEntered(input.Typed);
        foreach (var key in input.KeysUp)
        {
            var k = KeyMap.ToGame(key);
            if (k != Key.None) router.KeyUp(k);
        }
        foreach (var change in input.PointerChanges)
        {
            var p = new System.Numerics.Vector2(change.At.X, change.At.Y);
            // The move comes first, so a press or release lands where it happened, not at the
            // frame's last position.
            router.PointerMove(p);
            if (change.Down) router.PointerDown(p);
            else router.PointerUp(p);
        }
        var at = new System.Numerics.Vector2(input.Pointer.X, input.Pointer.Y);
        if (input.PointerMoved) router.PointerMove(at);
        if (input.WheelNotches != 0) router.Scroll(at, input.WheelNotches);
    }
}

/*
 * Builds a small scene of one button and one text field and sends it window input the way a
 * running frame would. Pointer pixels pass through ReferenceViewport to reference points,
 * SceneInput.Feed hands the frame to the router, and the router acts on the elements under the
 * root. Listeners record the outcome in _clicks and _sent, which the tests read. xUnit builds a
 * new scene for each test, so focus and counts start afresh.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using TeenPatti.Desktop.Input;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Tests.Rendering;

/// <summary>Window input through the letterbox into the scene: clicks on buttons, typing into a field, game keys.</summary>
public class SceneInputTests
{
    /// <summary>
    /// Pasting gives the fixed text from the constructor, and copying is ignored.
    /// </summary>
    private sealed class FakeClipboard(string text) : IClipboard
    {
        public string? GetText() => text;
        public void SetText(string t) { }
    }

    /// <summary>
    /// Anchors at the two opposite corners with no size of its own stretch the root over the whole
    /// reference screen.
    /// </summary>
    private readonly Element _root = new("Canvas") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
    private readonly Button _chaal;
    private readonly TextInput _chat;
    private readonly InputRouter _router;
    private int _clicks;
    private string? _sent;

    public SceneInputTests()
    {
        var button = _root.AddChild("ButtonChall");
        // With anchor and pivot both at zero, the position is the button's corner, so it covers x
        // from 900 to 1030 and y from 640 to 696.
        button.Anchor = Vector2.Zero;
        button.Pivot = Vector2.Zero;
        button.AnchoredPosition = new Vector2(900, 640);
        button.SizeDelta = new Vector2(130, 56);
        button.AddComponent<Image>();
        _chaal = button.AddComponent<Button>();
        _chaal.OnClick.AddListener(() => _clicks++);

        var field = _root.AddChild("InputField");
        // Placed the same way, the field covers x from 20 to 320 and y from 600 to 640.
        field.Anchor = Vector2.Zero;
        field.Pivot = Vector2.Zero;
        field.AnchoredPosition = new Vector2(20, 600);
        field.SizeDelta = new Vector2(300, 40);
        field.AddComponent<Image>();
        _chat = field.AddComponent<TextInput>();
        _chat.OnEndEdit.AddListener(t => _sent = t);
        _router = new InputRouter(() => _root, new FakeClipboard(" and paste"));
    }

    /// <summary>A press and release within one frame, as a quick tap on a touchpad gives.</summary>
    private void Click(ReferenceViewport v, int px, int py)
    {
        var at = v.ToReference(new Microsoft.Xna.Framework.Point(px, py));
        // Both changes travel in one frame, press before release, so the click must come from the
        // list of changes and not from comparing button states between frames.
        SceneInput.Feed(_router, InputFrame.None with { Pointer = at, PointerChanges = [new(at, true), new(at, false)] }, KeyModifiers.None);
        _router.EndFrame();
    }

    [Fact]
    public void A_click_in_a_wide_letterboxed_window_presses_the_button_under_the_pointer()
    {
        var v = ReferenceViewport.Fit(2560, 1080); // 1.5x with 320-pixel bars at the sides
        // Reference point (960, 660) lies inside the button. The bar is added to x only, since a
        // window of this shape has none at the top.
        Click(v, 320 + (int)(960 * 1.5), (int)(660 * 1.5));
        Assert.Equal(1, _clicks);

        // x = 880 is 20 units short of the button's edge at 900, so the count must stay at one.
        Click(v, 320 + (int)(880 * 1.5), (int)(660 * 1.5)); // left of the button
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_disabled_button_takes_no_click()
    {
        _chaal.Interactable = false;
        // The window has the reference size, so pixel (960, 660) is the same point that presses
        // the enabled button.
        Click(ReferenceViewport.Fit(1280, 720), 960, 660);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Typing_editing_pasting_and_enter_send_the_chat_line()
    {
        var v = ReferenceViewport.Fit(1280, 720);
        // A click inside the field gives it the focus, without which the typed text below would
        // not reach it.
        Click(v, 100, 620);
        Assert.True(_chat.IsFocused);

        SceneInput.Feed(_router, InputFrame.None with { Typed = "hellp" }, KeyModifiers.None);
        // Backspace turns "hellp" into "hell", and the next frame's "o" makes it "hello".
        SceneInput.Feed(_router, InputFrame.None with { KeysDown = [Keys.Back], KeysUp = [Keys.Back] }, KeyModifiers.None);
        SceneInput.Feed(_router, InputFrame.None with { Typed = "o" }, KeyModifiers.None);
        SceneInput.Feed(_router, InputFrame.None with { KeysDown = [Keys.LeftControl, Keys.V] }, KeyModifiers.Control);
        // The "v" that the window reports as typed while control is held must not be entered, or
        // the line would end in "pastev".
        SceneInput.Feed(_router, InputFrame.None with { Typed = "v", KeysUp = [Keys.V, Keys.LeftControl] }, KeyModifiers.Control);
        SceneInput.Feed(_router, InputFrame.None with { KeysDown = [Keys.Enter] }, KeyModifiers.None);

        Assert.Equal("hello and paste", _sent);
        // Enter both sends the line through OnEndEdit and gives up the focus.
        Assert.False(_chat.IsFocused);
    }

    [Fact]
    public void Escape_is_a_game_key_only_when_no_field_is_being_typed_in()
    {
        // Pressed and released in one frame, the key must still count as pressed until the frame
        // ends.
        SceneInput.Feed(_router, InputFrame.None with { KeysDown = [Keys.Escape], KeysUp = [Keys.Escape] }, KeyModifiers.None);
        Assert.True(_router.WasKeyPressedForGame(Key.Escape));
        _router.EndFrame();

        Click(ReferenceViewport.Fit(1280, 720), 100, 620);
        // Once the field has the focus, an editing key belongs to it and is not reported to the
        // game.
        SceneInput.Feed(_router, InputFrame.None with { KeysDown = [Keys.Back], KeysUp = [Keys.Back] }, KeyModifiers.None);
        Assert.False(_router.WasKeyPressedForGame(Key.Backspace));
    }
}

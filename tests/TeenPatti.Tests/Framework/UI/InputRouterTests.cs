/*
 * Feeds an InputRouter with made-up pointer, key, text and wheel events and checks what reaches
 * the buttons, text inputs and scroll view of a small element tree. Tests build their tree with
 * the Box, ButtonAt and InputAt helpers; the listeners these attach append to the shared _log, so
 * the order of its entries is the order in which things happened. xUnit makes a new instance of
 * the class for each test, so tree, log and clipboard start out empty. Key presses are counted per
 * frame, and a frame ends only where a test calls EndFrame itself.
 */
using System.Numerics;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Framework.UI;

public class InputRouterTests
{
    /// <summary>
    /// Anchors on opposite corners with no size delta make the root fill the whole screen area, so
    /// positions given to its children read as screen coordinates.
    /// </summary>
    private readonly Element _root = new("Canvas") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
    private readonly MemoryClipboard _clipboard = new();
    private readonly InputRouter _input;
    private readonly List<string> _log = new();

    public InputRouterTests()
    {
        // The router gets a delegate, not the element, and asks it for the root; that is how a
        // router can be moved to another tree, as the last test here does.
        _input = new InputRouter(() => _root, _clipboard);
    }

    /// <summary>An element with an image whose top-left corner is at (x, y).</summary>
    private static Element Box(Element parent, string name, float x, float y, float w, float h)
    {
        var e = parent.AddChild(name);
        // With anchor and pivot both at zero, AnchoredPosition is the distance from the parent's
        // top-left corner to this element's, y growing downward.
        e.Anchor = Vector2.Zero;
        e.Pivot = Vector2.Zero;
        e.AnchoredPosition = new Vector2(x, y);
        e.SizeDelta = new Vector2(w, h);
        // The image gives the box a surface that takes hits, so even a box without a button covers
        // what was added before it.
        e.AddComponent<Image>();
        return e;
    }

    /// <summary>
    /// The listener logs on OnClick, so it records clicks by the pointer and calls of Press()
    /// alike.
    /// </summary>
    private Button ButtonAt(Element parent, string name, float x, float y, float w = 100, float h = 50)
    {
        var b = Box(parent, name, x, y, w, h).AddComponent<Button>();
        b.OnClick.AddListener(() => _log.Add(name));
        return b;
    }

    /// <summary>
    /// Logs the text handed to OnEndEdit, so a log entry means an edit has ended. The input is
    /// 300x40, which leaves x 400 and beyond free for other elements.
    /// </summary>
    private TextInput InputAt(Element parent, string name, float x, float y)
    {
        var t = Box(parent, name, x, y, 300, 40).AddComponent<TextInput>();
        t.OnEndEdit.AddListener(s => _log.Add($"{name} end: {s}"));
        return t;
    }

    /// <summary>
    /// Press and release at one point, with no PointerMove before and no EndFrame after.
    /// </summary>
    private void Click(float x, float y)
    {
        _input.PointerDown(new Vector2(x, y));
        _input.PointerUp(new Vector2(x, y));
    }

    [Fact]
    public void A_click_goes_to_the_topmost_button_under_the_pointer()
    {
        // Later siblings lie on top. (60, 60) is inside both buttons and goes to Above, which
        // covers x 50..150 and y 50..100; (10, 10) is inside Below alone; (500, 500) hits neither
        // and logs nothing.
        ButtonAt(_root, "Below", 0, 0, 200, 200);
        ButtonAt(_root, "Above", 50, 50);
        Click(60, 60);
        Click(10, 10);
        Click(500, 500);
        Assert.Equal(["Above", "Below"], _log);
    }

    [Fact]
    public void Hit_tests_follow_a_rotated_and_scaled_button()
    {
        // A 100x20 bar turned a quarter turn about its centre (150, 110) covers x 140..160, y 60..160.
        var bar = ButtonAt(_root, "Bar", 100, 100, 100, 20).Element;
        // The bar was placed by its corner at (100, 100). Once the pivot is its centre, the
        // position must become (150, 110) to keep it in the same place before the turn.
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.AnchoredPosition = new Vector2(150, 110);
        bar.Rotation = 90;
        Click(150, 65);
        Click(190, 110); // inside the unturned bar, outside the turned one
        // Scale works along the bar's own x axis, which after the quarter turn runs down the
        // screen. Halving it leaves a height of 100 * 0.5 = 50 about y 110, so 65 now misses and
        // 90 hits.
        bar.LocalScale = new Vector2(0.5f, 1);
        Click(150, 65); // the scale shortened it to y 85..135
        Click(150, 90);
        Assert.Equal(["Bar", "Bar"], _log);
    }

    [Fact]
    public void A_label_inside_a_button_passes_the_click_to_the_button()
    {
        var b = ButtonAt(_root, "Chaal", 0, 0);
        var label = Box(b.Element, "Text", 0, 0, 100, 50);
        // The label is on top and takes the hit itself, so the click arrives only because the
        // router looks from the hit element up to a button on a parent.
        label.AddComponent<Text>().RaycastTarget = true;
        Click(10, 10);
        Assert.Equal(["Chaal"], _log);
    }

    [Fact]
    public void A_pointer_click_is_reported_after_the_buttons_listeners_and_a_refused_one_is_not()
    {
        var clicked = new List<string>();
        _input.Clicked += b => clicked.Add("clicked " + b.Element.Name);
        var chaal = ButtonAt(_root, "Chaal", 0, 0);
        ButtonAt(_root, "Pack", 200, 0).Interactable = false;
        Click(10, 10);
        Click(210, 10);
        // Press() runs the OnClick listeners but does not raise the router's Clicked event, which
        // is why _log holds two entries and clicked holds one. The refused click on Pack adds to
        // neither.
        chaal.Press(); // from code, not the pointer
        Assert.Equal(["Chaal", "Chaal"], _log);
        Assert.Equal(["clicked Chaal"], clicked);
    }

    [Fact]
    public void Escape_closes_the_open_marked_panel_drawn_on_top_and_means_nothing_else()
    {
        var lower = Box(_root, "Lower", 0, 0, 100, 100);
        var upper = Box(_root, "Upper", 0, 0, 100, 100);
        // The close action must really hide its panel: only open panels are candidates for Escape,
        // so hiding Upper is what lets the second press reach Lower.
        lower.AddComponent(new ClosesOnEscape(() => { _log.Add("close Lower"); lower.SetActive(false); }));
        upper.AddComponent(new ClosesOnEscape(() => { _log.Add("close Upper"); upper.SetActive(false); }));
        var field = InputAt(lower, "Field", 0, 0);
        // The field in the lower panel has focus during the first press, yet no "Field end"
        // follows "close Upper": a marked panel takes Escape before the focused input does.
        _input.Focus(field);

        for (int i = 0; i < 3; i++)
        {
            _input.KeyDown(Key.Escape);
            _input.KeyUp(Key.Escape);
            // A press that closed a panel is used up, so WasKeyPressed answers false for it in
            // that frame. By the third round both panels are hidden and focus is gone, so Escape
            // is an ordinary press again.
            _log.Add(_input.WasKeyPressed(Key.Escape) ? "pressed" : "taken");
            _input.EndFrame();
        }
        // The field closed with its panel ends its edit as focus leaves it.
        Assert.Equal(["close Upper", "taken", "close Lower", "Field end: ", "taken", "pressed"], _log);
    }

    [Fact]
    public void A_panel_above_a_button_blocks_it()
    {
        ButtonAt(_root, "Chaal", 0, 0);
        Box(_root, "Popup", 0, 0, 400, 400);
        Click(10, 10);
        Assert.Empty(_log);
    }

    // The last column: whether a press from code (not the pointer) is refused too; a mask only clips the pointer.
    public static TheoryData<string, Action<Element, Button>, bool> Blocked => new()
    {
        { "button not interactable", (_, b) => b.Interactable = false, true },
        { "button component disabled", (_, b) => b.Enabled = false, true },
        { "button hidden", (_, b) => b.Element.SetActive(false), true },
        { "parent hidden", (p, _) => p.SetActive(false), true },
        { "group not interactable", (p, _) => p.AddComponent<CanvasGroup>().Interactable = false, true },
        { "outside the parent's mask", (p, _) => { p.AddComponent<Mask>(); p.SizeDelta = new Vector2(20, 20); }, false },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void No_click_reaches_a_button_that_cannot_take_it(string name, Action<Element, Button> block, bool pressRefused)
    {
        // The name only labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        var panel = Box(_root, "Panel", 100, 100, 300, 300);
        // Positions add up through the parent: 100 + 50 puts the button at x 150..250 and y
        // 150..200, so (160, 160) is on it.
        var button = ButtonAt(panel, "Pack", 50, 50);
        // This click shows that the button works before the block is applied. Without it, a wrong
        // coordinate would also leave the log empty and pass the test.
        Click(160, 160);
        Assert.Equal(["Pack"], _log);
        _log.Clear();

        // In the mask case the panel shrinks to 100..120 on both axes, which leaves the button,
        // starting at 150, wholly outside it.
        block(panel, button);
        Click(160, 160);
        Assert.Empty(_log);
        // Press() returns whether the click was accepted. It must come after the check for an
        // empty log, since an accepted press, as in the mask case, logs the name.
        Assert.Equal(pressRefused, !button.Press());
    }

    [Fact]
    public void A_mask_clips_only_what_lies_outside_it()
    {
        var viewport = Box(_root, "Viewport", 0, 0, 100, 100);
        viewport.AddComponent<Mask>();
        // The button covers y 80..130 and the viewport ends at 100, so y 90 is on the visible part
        // and y 120 on the clipped part.
        ButtonAt(viewport, "Line", 0, 80, 100, 50); // half inside
        Click(10, 90);
        Click(10, 120);
        Assert.Equal(["Line"], _log);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_clicks_through_to_what_lies_beneath()
    {
        ButtonAt(_root, "Table", 0, 0, 400, 400);
        var overlay = Box(_root, "Overlay", 0, 0, 400, 400);
        ButtonAt(overlay, "OverlayButton", 0, 0);
        // The group's setting covers its whole subtree: both the overlay's own image and the
        // button inside it are passed over at (10, 10), which leaves Table as the hit.
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Click(10, 10);
        Assert.Equal(["Table"], _log);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_clickable_button()
    {
        var a = ButtonAt(_root, "A", 0, 0);
        ButtonAt(_root, "B", 200, 0);
        _input.PointerDown(new Vector2(10, 10));
        Assert.True(a.IsPressed);
        // A release elsewhere clears the pressed state of A but clicks neither button, since B
        // never saw the press.
        _input.PointerUp(new Vector2(210, 10)); // released over another button
        Assert.False(a.IsPressed);

        _input.PointerDown(new Vector2(10, 10));
        // Whether the button can be clicked is tested again on release, not only on press. The
        // empty log at the end covers both gestures.
        a.Interactable = false; // disabled while held, e.g. the turn ended
        _input.PointerUp(new Vector2(10, 10));
        Assert.Empty(_log);
    }

    [Fact]
    public void Hover_and_press_state_drive_the_tint()
    {
        var a = ButtonAt(_root, "A", 0, 0);
        _input.PointerMove(new Vector2(10, 10));
        Assert.Same(a, _input.HoveredButton);
        Assert.Equal(a.HighlightedColor, a.CurrentTint);
        _input.PointerDown(new Vector2(10, 10));
        Assert.Equal(a.PressedColor, a.CurrentTint);
        _input.PointerUp(new Vector2(10, 10));
        // Moving off the button clears HoveredButton; with neither hover nor press left, the tint
        // falls back to NormalColor.
        _input.PointerMove(new Vector2(500, 500));
        Assert.Null(_input.HoveredButton);
        Assert.Equal(a.NormalColor, a.CurrentTint);
        // The tint follows Interactable at once, with no further pointer event.
        a.Interactable = false;
        Assert.Equal(a.DisabledColor, a.CurrentTint);
    }

    [Fact]
    public void Clicking_an_input_focuses_it_and_typed_text_goes_there()
    {
        var chat = InputAt(_root, "Chat", 0, 0);
        Assert.False(_input.IsTextInputFocused);
        Click(10, 10);
        Assert.True(chat.IsFocused);
        Assert.True(_input.IsTextInputFocused);
        _input.TextEntered("hi");
        _input.TextEntered('!');
        _input.TextEntered("\b"); // the window's text events may carry control characters; keys edit, not text
        Assert.Equal("hi!", chat.Text);
    }

    /// <summary>
    /// Each case holds a label, the action that ends the edit and the one log entry it must give.
    /// Escape alone drops the typed "hello" and puts back "draft", the text held when focus came.
    /// The click at (900, 600) lands outside the 300x40 input.
    /// </summary>
    public static TheoryData<string, Action<InputRouter, TextInput>, string> EndsEditing => new()
    {
        { "Enter", (r, _) => r.KeyDown(Key.Enter), "Chat end: hello" },
        { "a click elsewhere", (r, _) => { r.PointerDown(new Vector2(900, 600)); r.PointerUp(new Vector2(900, 600)); }, "Chat end: hello" },
        { "hiding the input", (r, t) => { t.Element.SetActive(false); r.EndFrame(); }, "Chat end: hello" },
        { "Escape restores the text it had", (r, _) => r.KeyDown(Key.Escape), "Chat end: draft" },
    };

    [Theory]
    [MemberData(nameof(EndsEditing))]
    public void Editing_ends_once_with_the_text(string name, Action<InputRouter, TextInput> end, string expected)
    {
        _ = name;
        var chat = InputAt(_root, "Chat", 0, 0);
        // The text must be set before the click gives focus, because the text at that moment is
        // what Escape restores.
        chat.Text = "draft";
        Click(10, 10);
        // One full press of Backspace and then four KeyDown calls without a release delete 1 + 4 =
        // 5 characters, exactly the length of "draft", so "hello" is typed into an empty input.
        _input.KeyDown(Key.Backspace);
        _input.KeyUp(Key.Backspace);
        for (var i = 0; i < 4; i++)
            _input.KeyDown(Key.Backspace); // held: repeats
        _input.KeyUp(Key.Backspace);
        _input.TextEntered("hello");
        end(_input, chat);
        // One more frame runs after the edit has ended; a second report would show up as an extra
        // log entry and fail the comparison.
        _input.EndFrame();
        Assert.Equal([expected], _log);
        Assert.False(chat.IsFocused);
        Assert.False(_input.IsTextInputFocused);
    }

    [Fact]
    public void An_empty_input_ended_with_Enter_still_reports_its_empty_text()
    {
        InputAt(_root, "Chat", 0, 0);
        Click(10, 10);
        // The text has not changed since focus came, but the end is reported all the same, with an
        // empty string.
        _input.KeyDown(Key.Enter);
        Assert.Equal(["Chat end: "], _log);
    }

    [Fact]
    public void Clicking_a_button_while_typing_ends_editing_before_the_click()
    {
        InputAt(_root, "Chat", 0, 0);
        ButtonAt(_root, "ButtonChat", 400, 0);
        Click(10, 10);
        _input.TextEntered("gg");
        // The pointer going down on the button takes focus from the input and ends the edit, while
        // the click waits for the release. That fixes the order of the two entries.
        Click(410, 10);
        Assert.Equal(["Chat end: gg", "ButtonChat"], _log);
    }

    [Fact]
    public void Backspace_is_not_a_game_key_while_an_input_has_focus()
    {
        var chat = InputAt(_root, "Chat", 0, 0);
        chat.Text = "ab";
        Click(10, 10);
        _input.KeyDown(Key.Backspace);
        Assert.Equal("a", chat.Text);
        // One press seen in three ways: WasKeyPressed and IsKeyDown report the keyboard as it is,
        // while WasKeyPressedForGame leaves out a key that the focused input has taken.
        Assert.True(_input.WasKeyPressed(Key.Backspace));
        Assert.False(_input.WasKeyPressedForGame(Key.Backspace));
        Assert.True(_input.IsKeyDown(Key.Backspace));
        _input.KeyUp(Key.Backspace);
        _input.EndFrame();

        // Escape while typing ends editing; it is not also the "leave" key in that frame.
        _input.KeyDown(Key.Escape);
        Assert.False(_input.WasKeyPressedForGame(Key.Escape));
        _input.KeyUp(Key.Escape);
        _input.EndFrame();

        // Escape has ended the edit, so the same key now counts for the game. EndFrame then clears
        // the press but not the held state, because no KeyUp has come.
        _input.KeyDown(Key.Backspace);
        Assert.True(_input.WasKeyPressedForGame(Key.Backspace));
        _input.EndFrame();
        Assert.False(_input.WasKeyPressed(Key.Backspace));
        Assert.True(_input.IsKeyDown(Key.Backspace));
    }

    [Fact]
    public void A_held_key_counts_as_pressed_only_in_the_frame_it_went_down()
    {
        _input.KeyDown(Key.Escape);
        // No KeyUp lies between the two KeyDown calls, so the second is a repeat and starts no new
        // press. Editing differs: a held Backspace deletes again on each repeat.
        _input.EndFrame();
        _input.KeyDown(Key.Escape); // repeat
        Assert.False(_input.WasKeyPressed(Key.Escape));
    }

    [Fact]
    public void Control_V_pastes_the_clipboard_as_one_line_and_the_V_is_not_typed()
    {
        var chat = InputAt(_root, "Chat", 0, 0);
        // The line break in the clipboard becomes one space, giving "line one line two". "> "
        // already uses 2 of the 12 characters, so the first 10 of the paste fit: "line one l".
        chat.CharacterLimit = 12;
        Click(10, 10);
        _input.TextEntered("> ");
        _clipboard.SetText("line one\r\nline two");
        _input.KeyDown(Key.LeftControl);
        _input.KeyDown(Key.V);
        _input.TextEntered("v");
        _input.KeyUp(Key.V);
        _input.KeyUp(Key.LeftControl);
        Assert.Equal("> line one l", chat.Text);
    }

    [Fact]
    public void Arrows_home_and_end_move_the_caret_for_insertion()
    {
        var chat = InputAt(_root, "Chat", 0, 0);
        Click(10, 10);
        // Two steps left from the end of "ace" put the caret after "a", so "b" gives "abce". Home
        // and End then wrap it to "[abce]", and the last Home and Delete remove the "[" after the
        // caret.
        _input.TextEntered("ace");
        _input.KeyDown(Key.Left);
        _input.KeyDown(Key.Left);
        _input.TextEntered("b");
        _input.KeyDown(Key.Home);
        _input.TextEntered("[");
        _input.KeyDown(Key.End);
        _input.TextEntered("]");
        _input.KeyDown(Key.Home);
        _input.KeyDown(Key.Delete);
        Assert.Equal("abce]", chat.Text);
    }

    [Fact]
    public void Keys_without_focus_edit_nothing()
    {
        var chat = InputAt(_root, "Chat", 0, 0);
        chat.Text = "keep";
        // No click came first, so no input has focus: text and Backspace have no target, and Enter
        // ends no edit and logs nothing.
        _input.TextEntered("x");
        _input.KeyDown(Key.Backspace);
        _input.KeyDown(Key.Enter);
        Assert.Equal("keep", chat.Text);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_non_interactable_input_takes_no_focus()
    {
        var chat = InputAt(_root, "Chat", 0, 0);
        chat.Interactable = false;
        Click(10, 10);
        Assert.False(chat.IsFocused);
    }

    [Fact]
    public void The_wheel_scrolls_the_scroll_view_under_the_pointer()
    {
        var view = Box(_root, "Scroll View", 0, 0, 200, 100);
        view.AddComponent<Mask>();
        var content = view.AddChild("Content");
        // The content spans the view's width, hangs from its top edge and is 500 high in a view of
        // 100, which leaves 400 to scroll.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, 500);
        content.AddComponent<Text>(); // a label: the wheel still reaches the view through empty parts
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;

        // A negative delta scrolls down, here by 40 per unit: -2 gives an offset of 80. The
        // content moves up by that amount, so its y becomes -80.
        _input.Scroll(new Vector2(50, 50), -2);
        Assert.Equal(80, scroll.Offset);
        Assert.Equal(-80, content.AnchoredPosition.Y);
        _input.Scroll(new Vector2(500, 500), -2); // not over the view
        Assert.Equal(80, scroll.Offset);
    }

    [Fact]
    public void A_new_screen_drops_focus_and_pressed_state_of_the_old_one()
    {
        // The lambda captures the variable, so assigning current below swaps the tree under the
        // router without any call to it.
        var current = _root;
        var router = new InputRouter(() => current, _clipboard);
        var chat = InputAt(_root, "Chat", 0, 0);
        var button = ButtonAt(_root, "B", 400, 0);
        router.PointerDown(new Vector2(10, 10));
        router.PointerUp(new Vector2(10, 10));
        Assert.True(router.IsTextInputFocused);
        // Ends the chat's edit and leaves the button held, so the screen changes in the middle of
        // a click.
        router.PointerDown(new Vector2(410, 10));

        current = new Element("Next");
        Assert.False(router.IsTextInputFocused);
        // The release is over the place where the old button was, but that button is no longer
        // under the current root, so it gets no click and only loses its pressed state.
        router.PointerUp(new Vector2(410, 10));
        router.TextEntered("x");
        Assert.Equal(["Chat end: "], _log); // only the end from pressing the button, no click on a dead screen
        Assert.False(button.IsPressed);
    }
}

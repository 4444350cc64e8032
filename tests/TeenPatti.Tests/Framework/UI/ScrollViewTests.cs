/*
 * Checks how ScrollView turns a content height and wheel steps into a clamped offset, and when
 * that offset sticks to the bottom. Each test takes the same 300 by 100 view from Chat and sets
 * the content height first, because the scroll range depends on it. The expected numbers rest on
 * 40 units per wheel step, with negative steps moving towards the end.
 */
using System.Numerics;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Framework.UI;

public class ScrollViewTests
{
    /// <summary>
    /// The content spans the viewport's width and is pinned to its y = 0 edge, with its height left
    /// at zero for SetContentHeight to fill in.
    /// </summary>
    private static (ScrollView View, Element Content) Chat()
    {
        var view = new Element("Scroll View") { Anchor = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new Vector2(300, 100) };
        var viewport = view.AddChild("Viewport");
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = Vector2.Zero;
        var content = viewport.AddChild("TextChat");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = Vector2.Zero;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        return (scroll, content);
    }

    [Fact]
    public void Content_that_fits_does_not_scroll()
    {
        var (view, content) = Chat();
        view.SetContentHeight(60);
        view.Scroll(-3);
        Assert.Equal(0, view.Offset);
        Assert.Equal(0, content.AnchoredPosition.Y);
        // With nothing to scroll the normalized position is 1, not 0 or a division by the zero
        // range.
        Assert.Equal(1, view.NormalizedPosition);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content()
    {
        var (view, content) = Chat();
        view.SetContentHeight(400);
        // The range is content less viewport, 400 - 100 = 300, and two steps then give 2 * 40 =
        // 80.
        Assert.Equal(300, view.MaxOffset);
        view.Scroll(-2);
        Assert.Equal(80, view.Offset);
        Assert.Equal(new RectF(0, -80, 300, 400), content.WorldRect);
        view.Scroll(-100);
        Assert.Equal(300, view.Offset);
        view.Scroll(100);
        Assert.Equal(0, view.Offset);
    }

    [Fact]
    public void At_the_bottom_the_view_follows_new_lines_until_scrolled_up()
    {
        var (view, _) = Chat();
        view.SetContentHeight(150);
        view.ScrollToBottom();
        Assert.Equal(50, view.Offset);
        view.SetContentHeight(250);
        Assert.Equal(150, view.Offset);

        view.Scroll(1); // the reader looks back
        Assert.Equal(110, view.Offset);
        // The range grows from 150 to 300, but 110 was short of the old end, so the offset must
        // not move.
        view.SetContentHeight(400);
        Assert.Equal(110, view.Offset);

        view.Scroll(-100); // back at the bottom: follows again
        view.SetContentHeight(500);
        Assert.Equal(400, view.Offset);

        view.SetContentHeight(20); // shrinking clamps
        Assert.Equal(0, view.Offset);
    }
}

/*
 * Tests how an element's world rect follows from its anchors, pivot, position, size, scale and
 * rotation, with y growing downwards. Most tests place a child in the 400 x 200 panel from Panel
 * and compare its rect or corners with numbers worked out by hand. Others check that changes to a
 * parent reach descendants already measured, and that setting a world position or a new parent
 * gives the right anchored position. AssertRect and AssertPoint compare with a small tolerance.
 */
using System.Numerics;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Framework.UI;

public class ElementRectTests
{
    private static Element Child(Element parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var e = parent.AddChild("e");
        e.AnchorMin = anchorMin;
        e.AnchorMax = anchorMax;
        e.Pivot = pivot;
        e.AnchoredPosition = pos;
        e.SizeDelta = size;
        return e;
    }

    private static Element Panel()
    {
        // A 400x200 panel whose top-left corner is at (100, 50).
        var root = new Element("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var panel = root.AddChild("panel");
        // Anchor puts both anchor corners on one point, so the anchored area has no size and
        // SizeDelta is the whole size of the panel.
        panel.Anchor = Vector2.Zero;
        panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new Vector2(100, 50);
        panel.SizeDelta = new Vector2(400, 200);
        return panel;
    }

    /// <summary>
    /// The position is measured from the anchor to the pivot. In the bottom-right case the anchor
    /// is the panel's corner (500, 250), the offset puts the pivot at (490, 245), and a pivot of
    /// (1, 1) puts the whole 40 x 20 up and left of it, at (450, 225). When the anchors are
    /// stretched, SizeDelta is added to the anchored size: 400 - 20 = 380.
    /// </summary>
    public static TheoryData<string, float[], float[]> Rects => new()
    {
        // name, [aMinX, aMinY, aMaxX, aMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY], expected world [x, y, w, h]
        { "centred point anchor", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 40, 20], [280, 140, 40, 20] },
        { "top-left anchor and pivot", [0, 0, 0, 0, 0, 0, 10, 5, 40, 20], [110, 55, 40, 20] },
        { "bottom-right anchor and pivot, offset back in", [1, 1, 1, 1, 1, 1, -10, -5, 40, 20], [450, 225, 40, 20] },
        { "full stretch", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [100, 50, 400, 200] },
        { "stretch with a margin of 10", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [110, 60, 380, 180] },
        { "horizontal stretch along the top", [0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 30], [100, 50, 400, 30] },
        { "stretch moved by the pivot-weighted offset", [0, 0, 1, 1, 0, 0, 5, 5, 0, 0], [105, 55, 400, 200] },
        { "pivot away from the centre shifts the rect", [0.5f, 0.5f, 0.5f, 0.5f, 1, 0, 0, 0, 40, 20], [260, 150, 40, 20] },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void World_rect_follows_anchors_pivot_and_size(string name, float[] r, float[] expected)
    {
        // The name only labels the case in the test output.
        _ = name;
        var e = Child(Panel(), new(r[0], r[1]), new(r[2], r[3]), new(r[4], r[5]), new(r[6], r[7]), new(r[8], r[9]));
        AssertRect(new RectF(expected[0], expected[1], expected[2], expected[3]), e.WorldRect);
    }

    [Fact]
    public void A_root_without_parent_is_laid_out_in_the_reference_screen()
    {
        var root = new Element("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        AssertRect(new RectF(0, 0, 1280, 720), root.WorldRect);
        var bottomRight = root.AddChild("br");
        // Anchor and pivot both at the bottom right put the child flush in the corner: 1280 - 100
        // = 1180 and 720 - 50 = 670.
        bottomRight.Anchor = Vector2.One;
        bottomRight.Pivot = Vector2.One;
        bottomRight.SizeDelta = new Vector2(100, 50);
        AssertRect(new RectF(1180, 670, 100, 50), bottomRight.WorldRect);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot_and_reach_the_children()
    {
        var panel = Panel();
        var e = Child(panel, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 20));
        // The pivot stays at the panel's centre (300, 150) while the size becomes 80 x 10, so the
        // left edge is at 300 - 40 = 260 and the top at 150 - 5 = 145.
        e.LocalScale = new Vector2(2, 0.5f);
        AssertRect(new RectF(260, 145, 80, 10), e.WorldRect);

        // A child filling a scaled parent is scaled with it.
        var fill = Child(e, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        AssertRect(new RectF(260, 145, 80, 10), fill.WorldRect);

        e.LocalScale = Vector2.One;
        e.Rotation = 90; // clockwise on a y-down screen: the top-left corner goes to the top-right
        Span<Vector2> c = stackalloc Vector2[4];
        e.GetWorldCorners(c);
        // The top-left corner lies (-20, -10) from the centre, and a clockwise quarter turn takes
        // (x, y) to (-y, x), here (10, -20). The second corner is the top right, which goes from
        // (20, -10) to (10, 20).
        AssertPoint(new Vector2(310, 130), c[0]);
        AssertPoint(new Vector2(310, 170), c[1]);
        // The world rect is the upright box around the turned corners, so width and height change
        // places.
        AssertRect(new RectF(290, 130, 20, 40), e.WorldRect);
    }

    [Fact]
    public void Moving_or_resizing_a_parent_updates_cached_descendants()
    {
        var panel = Panel();
        var mid = Child(panel, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var leaf = Child(mid, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(10, 10));
        // This first read matters: it gives the leaf a computed rect, which the changes to the
        // panel below must make out of date.
        AssertRect(new RectF(490, 240, 10, 10), leaf.WorldRect);

        panel.AnchoredPosition = new Vector2(0, 0);
        AssertRect(new RectF(390, 190, 10, 10), leaf.WorldRect);

        panel.SizeDelta = new Vector2(100, 100);
        AssertRect(new RectF(90, 90, 10, 10), leaf.WorldRect);

        // Reading an intermediate element first must not leave the leaf stale.
        panel.AnchoredPosition = new Vector2(1, 2);
        _ = mid.WorldRect;
        AssertRect(new RectF(91, 92, 10, 10), leaf.WorldRect);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_pivot_there_under_a_scaled_parent()
    {
        var panel = Panel();
        panel.LocalScale = new Vector2(2, 2);
        var chip = Child(panel, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(10, 10), new(8, 8));
        chip.Position = new Vector2(300, 200);
        AssertPoint(new Vector2(300, 200), chip.Position);
        AssertPoint(new Vector2(100, 75), chip.AnchoredPosition); // (300-100)/2, (200-50)/2
        // The parent's scale doubles the 8 x 8 chip to 16 x 16, centred on its pivot: 300 - 8 =
        // 292 and 200 - 8 = 192.
        AssertRect(new RectF(292, 192, 16, 16), chip.WorldRect);
    }

    [Fact]
    public void Reparenting_lays_the_element_out_in_its_new_parent()
    {
        var panel = Panel();
        var other = panel.Parent!.AddChild("other");
        other.Anchor = Vector2.Zero;
        other.Pivot = Vector2.Zero;
        other.SizeDelta = new Vector2(50, 50);
        var e = Child(panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(10, 10));
        AssertRect(new RectF(105, 55, 10, 10), e.WorldRect);
        // By default the anchored position (5, 5) is kept, so the element jumps on the screen to
        // the same place inside its new parent.
        e.SetParent(other);
        AssertRect(new RectF(5, 5, 10, 10), e.WorldRect);

        // Keeping the place on the screen instead: the anchored position takes up the difference.
        e.SetParent(panel, worldPositionStays: true);
        AssertRect(new RectF(5, 5, 10, 10), e.WorldRect);
        // The panel starts at (100, 50), so staying at (5, 5) on the screen takes 5 - 100 = -95
        // and 5 - 50 = -45.
        AssertPoint(new Vector2(-95, -45), e.AnchoredPosition);
        // An element cannot go under its own descendant, as that would close the tree into a loop.
        Assert.Throws<InvalidOperationException>(() => panel.Parent!.SetParent(e));
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors()
    {
        var panel = Panel();
        var e = Child(panel, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        e.OffsetMin = new Vector2(10, 20);
        // The two offsets move opposite corners: (100, 50) goes to (110, 70) and (500, 250) to
        // (470, 210), which leaves 360 x 140. Setting the second must not disturb the first.
        e.OffsetMax = new Vector2(-30, -40);
        AssertRect(new RectF(110, 70, 360, 140), e.WorldRect);
        Assert.Equal(new Vector2(10, 20), e.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), e.OffsetMax);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(39.9f, 19.9f, true)]
    [InlineData(40f, 10f, false)]
    [InlineData(-0.1f, 10f, false)]
    public void Contains_world_point_uses_the_rotated_rect(float x, float y, bool inside)
    {
        var root = new Element("root");
        root.Anchor = Vector2.Zero;
        root.Pivot = Vector2.Zero;
        root.SizeDelta = new Vector2(40, 20);
        root.AnchoredPosition = new Vector2(100, 100);
        // The left and top edges count as inside, the right edge does not: x = 0 is a hit and x =
        // 40 a miss on a width of 40.
        Assert.Equal(inside, root.ContainsWorldPoint(new Vector2(100 + x, 100 + y)));
        // The same local point after a half turn about the top-left pivot lies up and to the left.
        root.Rotation = 180;
        Assert.Equal(inside, root.ContainsWorldPoint(new Vector2(100 - x, 100 - y)));
    }

    [Fact]
    public void A_zero_scale_element_contains_nothing()
    {
        // A zero scale squeezes the element to a point and cannot be inverted, so no world point
        // can be taken back to local coordinates.
        var e = new Element("e") { LocalScale = Vector2.Zero };
        Assert.False(e.ContainsWorldPoint(new Vector2(640, 360)));
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");
    }

    private static void AssertPoint(Vector2 expected, Vector2 actual) =>
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y), $"expected {expected}, got {actual}");

    /// <summary>
    /// Scaling and rotating in float rounds a little, so exact equality would fail. A NaN on either
    /// side makes this false and so fails the test.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
}

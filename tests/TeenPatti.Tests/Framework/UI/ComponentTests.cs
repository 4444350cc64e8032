/*
 * Tests the components that sit on UI elements: group alpha, fill amount, sprite sizes, button
 * events, and attaching and removing. Each test builds a small element tree, changes a component
 * and reads the effect back through the element or the component. No renderer is needed, as a
 * picture's size comes from an atlas entry or from a fake texture.
 */
using System.Numerics;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Framework.UI;

public class ComponentTests
{
    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_disabled_groups_count_for_nothing()
    {
        var seat = new Element("Seat");
        var slot = seat.AddChild("0");
        var avatar = slot.AddChild("Avatar");
        seat.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var inner = slot.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        // Both groups above the avatar count: 0.4 x 0.5 = 0.2. With the inner one disabled only
        // 0.4 is left, and with no group at all the result is 1.
        Assert.Equal(0.2f, CanvasGroup.AlphaAt(avatar), 5);
        inner.Enabled = false;
        Assert.Equal(0.4f, CanvasGroup.AlphaAt(avatar), 5);
        Assert.Equal(1f, CanvasGroup.AlphaAt(new Element("alone")));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(1.012f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_and_group_alpha_stay_in_0_to_1(float set, float expected)
    {
        var e = new Element("Timer");
        var image = e.AddComponent<Image>();
        // NaN needs its own case because it fails every ordered comparison, so a plain min/max
        // test could let it through.
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
        var group = e.AddComponent<CanvasGroup>();
        group.Alpha = set;
        Assert.Equal(expected, group.Alpha);
    }

    private sealed class FakeTexture(int w, int h) : ITextureHandle
    {
        public int Width => w;
        public int Height => h;
    }

    [Fact]
    public void Native_size_comes_from_the_atlas_or_the_texture_region()
    {
        var atlases = new AtlasLibrary();
        var cards = new SpriteAtlas("Cards");
        cards.Add("Spade1", new PictureInfo(120, 168));
        atlases.Register(cards);

        var pile = new Element("Image") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var image = pile.AddComponent<Image>();
        image.Sprite = cards.GetSprite("Spade1");
        Assert.True(image.SetNativeSize(atlases));
        // Scale leaves Size at 120 x 168 and shows only in the world rect: 120 x 0.65 = 78.
        pile.LocalScale = new Vector2(0.65f, 0.65f);
        Assert.Equal(new Vector2(120, 168), pile.Size);
        Assert.Equal(78f, pile.WorldRect.Width, 3);

        image.SetPicture("Cards", "Joker15"); // not drawn: the size stays
        Assert.False(image.SetNativeSize(atlases));
        Assert.Equal(new Vector2(120, 168), pile.Size);
        Assert.Null(cards.GetSprite("Joker15"));

        // The region decides the size, so the result is 50 x 50 and not the texture's 256 x 256.
        image.Sprite = Sprite.FromTexture(new FakeTexture(256, 256), new RectF(0, 0, 50, 50));
        Assert.True(image.SetNativeSize(atlases));
        Assert.Equal(new Vector2(50, 50), pile.Size);
    }

    [Fact]
    public void A_removed_component_is_no_longer_found_and_can_move_elsewhere()
    {
        var a = new Element("a");
        var text = a.AddComponent<Text>();
        a.RemoveComponent(text);
        Assert.Null(a.GetComponent<Text>());
        Assert.False(text.IsActiveAndEnabled);
        Assert.Throws<InvalidOperationException>(() => text.Element);
        Assert.Same(text, new Element("b").AddComponent(text));
    }

    [Fact]
    public void Listeners_may_remove_themselves_while_the_event_runs()
    {
        var button = new Element("b").AddComponent<Button>();
        var calls = new List<string>();
        Action? once = null;
        // The listener removes itself while the first press is still going through the list. The
        // one behind it must not be skipped, and the second press reaches only that one.
        once = () => { calls.Add("once"); button.OnClick.RemoveListener(once!); };
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(() => calls.Add("always"));
        button.Press();
        button.Press();
        Assert.Equal(["once", "always", "always"], calls);
    }
}

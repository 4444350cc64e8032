/*
 * Checks that copying an element tree, with Element.Instantiate or Clone, gives a full and
 * separate tree. Names, layout, active flags and component values carry over, listeners do not,
 * and references within the tree are moved to the copies. Each test copies a new template from
 * Seat(), which sets up something for each of these points.
 */
using System.Numerics;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Framework.UI;

public class InstantiateTests
{
    private static Element Seat()
    {
        var seat = new Element("Seat") { AnchoredPosition = new Vector2(10, 20), Rotation = 15 };
        var avatar = seat.AddChild("Avatar");
        avatar.AddComponent<Image>().SetPicture("UI", "Avatar");
        // Throws if it ever runs, so a clone that kept this listener would fail as soon as its
        // button is pressed.
        avatar.AddComponent<Button>().OnClick.AddListener(() => throw new InvalidOperationException("template listener"));
        var info = seat.AddChild("InfoText");
        info.AddComponent<Text>().Value = "<color=red>Packed</color>";
        info.SetActive(false);
        var scroll = seat.AddChild("Scroll");
        var content = scroll.AddChild("Content");
        // The view refers to another element of the same tree; a plain copy of the reference would
        // leave the clone scrolling the template's content.
        scroll.AddComponent<ScrollView>().Content = content;
        return seat;
    }

    [Fact]
    public void A_clone_copies_the_subtree_with_its_state_under_the_parent()
    {
        var table = new Element("Table");
        // With one child already there, index 1 shows that the copy is added after the existing
        // children.
        table.AddChild("First");
        var template = Seat();
        var copy = Element.Instantiate(template, table);

        Assert.Same(table, copy.Parent);
        Assert.Equal(1, copy.SiblingIndex);
        Assert.Equal("Seat", copy.Name);
        Assert.Equal(new Vector2(10, 20), copy.AnchoredPosition);
        Assert.Equal(15, copy.Rotation);
        Assert.Equal(["Avatar", "InfoText", "Scroll"], copy.Children.Select(c => c.Name));
        Assert.False(copy.Find("InfoText")!.ActiveSelf);
        // DisplayText is the value without its markup, so "Packed" shows that the copy still
        // parses its colour tags.
        Assert.Equal("Packed", copy.Find("InfoText")!.GetComponent<Text>()!.DisplayText);
        Assert.Equal("Avatar", copy.Find("Avatar")!.GetComponent<Image>()!.PictureName);
        Assert.Null(template.Parent);
    }

    [Fact]
    public void Clones_are_independent_of_the_template_and_of_each_other()
    {
        var template = Seat();
        var a = template.Clone();
        var b = template.Clone();
        a.Find("InfoText")!.GetComponent<Text>()!.Value = "win";
        a.Find("Avatar")!.GetComponent<Image>()!.Color = Color.Gray;
        a.AnchoredPosition = Vector2.Zero;
        Assert.Equal("Packed", b.Find("InfoText")!.GetComponent<Text>()!.DisplayText);
        Assert.Equal(Color.White, template.Find("Avatar")!.GetComponent<Image>()!.Color);
        Assert.Equal(new Vector2(10, 20), template.AnchoredPosition);
        // Separate OnClick objects mean that a listener added to one tree is not called by the
        // other.
        Assert.NotSame(a.Find("Avatar")!.GetComponent<Button>()!.OnClick, template.Find("Avatar")!.GetComponent<Button>()!.OnClick);
    }

    [Fact]
    public void A_clone_starts_without_the_templates_listeners()
    {
        var copy = Seat().Clone();
        var button = copy.Find("Avatar")!.GetComponent<Button>()!;
        Assert.Equal(0, button.OnClick.ListenerCount);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Assert.True(button.Press());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void References_inside_the_subtree_point_at_the_copies()
    {
        var template = Seat();
        var copy = template.Clone();
        // Both sides are checked: the copy points into itself, and copying has not redirected the
        // template.
        Assert.Same(copy.Find("Scroll/Content"), copy.Find("Scroll")!.GetComponent<ScrollView>()!.Content);
        Assert.Same(template.Find("Scroll/Content"), template.Find("Scroll")!.GetComponent<ScrollView>()!.Content);
    }
}

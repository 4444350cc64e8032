/*
 * Tests how elements and components are found in a UI tree. Find walks a path of direct child
 * names from the element asked, while FindByName searches the whole tree depth first and must stay
 * right when the tree changes. The component getters look on the element itself, below it or above
 * it. The tests share the layout built by Tree, which returns a new tree on each call, so a test
 * may rename, move or destroy elements freely.
 */
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Framework.UI;

public class ElementLookupTests
{
    // Canvas
    //   PlayerLocalPanel
    //     ButtonAdd (inactive)
    //     PanelChat
    //       Scroll View / Viewport / TextChat
    //       InputField
    //   AB_Local_Panel
    //     Button_Andar / ButtonAdd
    //   CoinBarPlayer (first, no Text child)
    //   Hud / CoinBarPlayer / Text
    private static Element Tree()
    {
        // ButtonAdd and CoinBarPlayer each occur twice, so a lookup by name has to choose. The
        // order of the AddChild calls is the sibling order and decides which one comes first;
        // changing it changes the expected paths below.
        var canvas = new Element("Canvas");
        var local = canvas.AddChild("PlayerLocalPanel");
        local.AddChild("ButtonAdd").SetActive(false);
        var chat = local.AddChild("PanelChat");
        chat.AddChild("Scroll View").AddChild("Viewport").AddChild("TextChat").AddComponent<Text>();
        chat.AddChild("InputField");
        canvas.AddChild("AB_Local_Panel").AddChild("Button_Andar").AddChild("ButtonAdd");
        canvas.AddChild("CoinBarPlayer");
        canvas.AddChild("Hud").AddChild("CoinBarPlayer").AddChild("Text");
        return canvas;
    }

    [Theory]
    [InlineData("PlayerLocalPanel/PanelChat/Scroll View/Viewport/TextChat", "Canvas/PlayerLocalPanel/PanelChat/Scroll View/Viewport/TextChat")]
    [InlineData("PlayerLocalPanel/ButtonAdd", "Canvas/PlayerLocalPanel/ButtonAdd")] // inactive elements are found
    [InlineData("AB_Local_Panel/Button_Andar/ButtonAdd", "Canvas/AB_Local_Panel/Button_Andar/ButtonAdd")]
    [InlineData("PlayerLocalPanel//PanelChat/", "Canvas/PlayerLocalPanel/PanelChat")] // empty steps are skipped
    [InlineData("", "Canvas")]
    [InlineData("PlayerLocalPanel/Missing/InputField", null)]
    [InlineData("PanelChat", null)] // only direct children, not any descendant
    [InlineData("playerlocalpanel", null)] // names are case-sensitive
    public void Find_follows_a_path_of_child_names(string path, string? expected)
    {
        // Path starts with the root's own name, but the path given to Find does not. A failed
        // lookup gives null, which ?. carries through to match the null in the table.
        Assert.Equal(expected, Tree().Find(path)?.Path);
    }

    [Fact]
    public void Find_is_relative_to_the_element_asked()
    {
        var panel = Tree().Find("PlayerLocalPanel")!;
        Assert.Same(panel.Find("PanelChat/InputField"), panel.Root.Find("PlayerLocalPanel/PanelChat/InputField"));
        // AB_Local_Panel is a sibling of the panel, so a search that starts at the panel must not
        // reach it.
        Assert.Null(panel.Find("AB_Local_Panel"));
    }

    [Theory]
    [InlineData("ButtonAdd", "Canvas/PlayerLocalPanel/ButtonAdd")] // depth first: the control panel comes before the Andar Bahar one
    [InlineData("TextChat", "Canvas/PlayerLocalPanel/PanelChat/Scroll View/Viewport/TextChat")]
    [InlineData("CoinBarPlayer", "Canvas/CoinBarPlayer")]
    [InlineData("CoinBarPlayer/Text", "Canvas/Hud/CoinBarPlayer/Text")] // the first CoinBarPlayer has no Text, so the search goes on
    [InlineData("Canvas", "Canvas")]
    [InlineData("Nowhere", null)]
    public void FindByName_searches_the_whole_tree_depth_first(string name, string? expected)
    {
        Assert.Equal(expected, Tree().FindByName(name)?.Path);
    }

    [Fact]
    public void FindByName_answers_stay_right_after_renames_moves_and_removals()
    {
        var canvas = Tree();
        var first = canvas.FindByName("ButtonAdd")!;
        Assert.Equal("Canvas/PlayerLocalPanel/ButtonAdd", first.Path);

        // The lookup above may already be remembered under the old name. After the rename the old
        // name must lead to the other ButtonAdd and the new name to this element.
        first.Name = "ButtonAddOld";
        Assert.Equal("Canvas/AB_Local_Panel/Button_Andar/ButtonAdd", canvas.FindByName("ButtonAdd")?.Path);
        Assert.Same(first, canvas.FindByName("ButtonAddOld"));

        // The new child sits under PlayerLocalPanel, which comes before AB_Local_Panel, so it
        // takes over as the first match.
        var added = canvas.Find("PlayerLocalPanel")!.AddChild("ButtonAdd");
        Assert.Same(added, canvas.FindByName("ButtonAdd"));

        added.SiblingIndex = 0;
        // With its panel moved to the end, the added button comes after the one under
        // AB_Local_Panel, even though it is first among its own siblings.
        canvas.Find("PlayerLocalPanel")!.SetAsLastSibling();
        Assert.Equal("Canvas/AB_Local_Panel/Button_Andar/ButtonAdd", canvas.FindByName("ButtonAdd")?.Path);

        // Destroying the panel takes its ButtonAdd out of the search, which leaves the added one
        // as the only match.
        canvas.Find("AB_Local_Panel")!.Destroy();
        Assert.Same(added, canvas.FindByName("ButtonAdd"));

        // A renamed element deep in a moved subtree is still seen by the root's cache.
        canvas.Find("Hud/CoinBarPlayer/Text")!.Name = "Label";
        // The CoinBarPlayer under Hud was the only one with a Text child, so no match is left.
        Assert.Null(canvas.FindByName("CoinBarPlayer/Text"));
    }

    [Fact]
    public void Typed_component_access()
    {
        var canvas = Tree();
        var chat = canvas.Find("PlayerLocalPanel/PanelChat")!;
        // GetComponent looks at the element alone; the Text sits three levels further down, where
        // only GetComponentInChildren finds it.
        Assert.Null(chat.GetComponent<Text>());
        Assert.Same(canvas.FindByName("TextChat")!.GetComponent<Text>(), chat.GetComponentInChildren<Text>());
        Assert.True(canvas.FindByName("TextChat")!.TryGetComponent<Text>(out _));

        // Inactive subtrees are skipped unless asked for.
        canvas.Find("PlayerLocalPanel/ButtonAdd")!.AddComponent<Button>();
        Assert.Null(canvas.Find("PlayerLocalPanel")!.GetComponentInChildren<Button>());
        Assert.NotNull(canvas.Find("PlayerLocalPanel")!.GetComponentInChildren<Button>(includeInactive: true));

        var text = canvas.FindByName("TextChat")!.GetComponent<Text>()!;
        // The search upwards begins at the element itself, so a component finds itself.
        Assert.Same(text, text.Element.GetComponentInParent<Text>());
        // A component belongs to one element at a time, and adding it to a second while it is
        // still attached must throw.
        Assert.Throws<InvalidOperationException>(() => new Element("other").AddComponent(text));
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_active()
    {
        var canvas = Tree();
        var input = canvas.Find("PlayerLocalPanel/PanelChat/InputField")!;
        Assert.True(input.ActiveInHierarchy);
        canvas.Find("PlayerLocalPanel")!.SetActive(false);
        // Switching off an ancestor leaves the element's own flag alone; only the combined state
        // changes.
        Assert.True(input.ActiveSelf);
        Assert.False(input.ActiveInHierarchy);
    }
}

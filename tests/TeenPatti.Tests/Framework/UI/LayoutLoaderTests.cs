/*
 * Loads UI layouts from JSON with a LayoutLoader and checks the element tree that results, or the
 * error when the JSON is wrong. Some tests read sample.json, which Sample() loads anew on each
 * call, so a test may change the elements it gets. Others pass their JSON inline with a source
 * name. Mistakes in a layout surface as a LayoutException whose message says where the fault lies.
 */
using System.Numerics;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Framework.UI;

public class LayoutLoaderTests
{
    /// <summary>
    /// Looked up beside the test binaries, so the build has to copy sample.json to this folder in
    /// its output.
    /// </summary>
    private static readonly string SamplePath = Path.Combine(AppContext.BaseDirectory, "Framework", "UI", "Layouts", "sample.json");
    private readonly LayoutLoader _loader = new();

    private LoadedLayout Sample() => _loader.LoadFile(SamplePath);

    [Fact]
    public void The_sample_builds_with_rects_components_and_colours()
    {
        var root = Sample().Root;
        Assert.Equal("Canvas", root.Name);
        // The root measures 1280x720 without the test giving a size. The other rectangles checked
        // against WorldRect are in this same space, whatever parent the element has.
        Assert.Equal(new RectF(0, 0, 1280, 720), root.WorldRect);

        var table = root.Find("Table")!.GetComponent<Image>()!;
        Assert.Equal(Color.Parse("#0B5D2A"), table.Color);
        Assert.Equal(Sprite.FromAtlas("UI", "Felt"), table.Sprite);

        var chall = root.Find("PlayerLocalPanel/ButtonChall")!;
        Assert.Equal(new RectF(960, 500, 140, 50), chall.WorldRect);
        Assert.False(chall.GetComponent<Button>()!.Interactable);
        Assert.Equal(TextAnchor.MiddleCenter, chall.GetComponentInChildren<Text>()!.Alignment);

        var chat = root.Find("PlayerLocalPanel/PanelChat")!;
        Assert.False(chat.ActiveSelf);
        Assert.Equal(new RectF(960, 560, 300, 100), chat.Find("Scroll View")!.WorldRect);
        var scroll = chat.Find("Scroll View")!.GetComponent<ScrollView>()!;
        // In the file a scroll view names its content by a path below itself; the loader turns
        // that into the element. Assert.Same checks that it is the very element in this tree and
        // not an equal one.
        Assert.Same(chat.Find("Scroll View/Viewport/TextChat"), scroll.Content);
        Assert.Same(chat.Find("Scroll View/Viewport"), scroll.Viewport);
        Assert.False(chat.Find("Scroll View/Viewport")!.GetComponent<Mask>()!.ShowMaskGraphic);
        Assert.Equal(TextOverflow.WrapAndOverflow, scroll.Content!.GetComponent<Text>()!.Overflow);
        var input = chat.Find("InputField")!.GetComponent<TextInput>()!;
        // Comparing tuples checks both values in one assert and shows both when it fails.
        Assert.Equal(("Say something", 80), (input.Placeholder, input.CharacterLimit));
    }

    [Fact]
    public void Template_instances_get_their_own_name_place_and_overrides()
    {
        var root = Sample().Root;
        var seat0 = root.Find("Seat0")!;
        var seat1 = root.Find("Seat1")!;

        Assert.Equal(["Avatar", "Timer", "TextName", "Cards"], seat0.Children.Select(c => c.Name));
        Assert.Equal(new RectF(540, 580, 200, 120), seat0.WorldRect);
        Assert.Equal(new RectF(20, 300, 200, 120), seat1.WorldRect);

        // Both seats use one template, so differences between them deep in the tree come from the
        // instances. Overrides reach named descendants, even inside a nested template such as
        // Cards/1, and change one instance alone.
        Assert.Equal("You", seat0.Find("TextName")!.GetComponent<Text>()!.Value);
        Assert.Equal("", seat1.Find("TextName")!.GetComponent<Text>()!.Value);
        Assert.True(seat0.Find("Cards/1")!.ActiveSelf);
        Assert.False(seat1.Find("Cards/1")!.ActiveSelf);

        // Keys of the instance merge into the template's components; extra children come after the template's.
        Assert.Equal(0.4f, seat1.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, seat0.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal("Badge", seat1.Children[^1].Name);

        // Nested templates: three cards per seat, each with its own position.
        Assert.Equal([-30f, 0f, 30f], seat0.Find("Cards")!.Children.Select(c => c.AnchoredPosition.X));
        var timer = seat1.Find("Timer")!.GetComponent<Image>()!;
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, 0f, false), (timer.Type, timer.FillMethod, timer.FillAmount, timer.Enabled));
        Assert.Equal("Cards", seat1.Find("Cards/2")!.GetComponent<Image>()!.Sprite!.Atlas);

        // Instances do not share state.
        seat0.Find("Avatar")!.GetComponent<Image>()!.Color = Color.Gray;
        Assert.Equal(Color.White, seat1.Find("Avatar")!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void Templates_are_kept_for_copies_at_run_time()
    {
        // A Screen keeps the templates of the layout it was built from, so code can make further
        // copies by name long after loading.
        var screen = new Screen(2, Sample());
        var log = screen.Find("PlayerLocalPanel/PanelChat/Scroll View/Viewport/TextChat")!;
        var line = screen.Instantiate("ChatLine", log);
        Assert.Same(log, line.Parent);
        Assert.Equal(18, line.GetComponent<Text>()!.FontSize);
        // An unknown template name asked for in code gives KeyNotFoundException; the same mistake
        // inside a layout file is a LayoutException.
        Assert.Throws<KeyNotFoundException>(() => screen.Instantiate("Nope", log));
        Assert.Equal(["Seat", "Card", "ChatLine"], screen.Templates.Keys);
    }

    /// <summary>
    /// Pairs of a faulty layout and the text its error must contain. The path runs from the root's
    /// name down: "sise" on B inside A is reported at Canvas/A/B. An element without a name shows
    /// as "?", and a name containing '/' is reported at its parent, since it could not be a part of
    /// a path. Faults outside the root, such as a bad entry in colors, have no element path.
    /// </summary>
    public static TheoryData<string, string> BadLayouts => new()
    {
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "image": { "picture": "P", "color": "gren" } } ] }, "atlas": "UI" }""",
          "bad.json: Canvas/A: image.color: \"gren\" is not a colour" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "children": [ { "name": "B", "sise": [1, 2] } ] } ] } }""",
          "bad.json: Canvas/A/B: unknown key \"sise\"" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "pos": [1] } ] } }""",
          "bad.json: Canvas/A: pos must be an array of 2 numbers" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "text": { "value": 5 } } ] } }""",
          "bad.json: Canvas/A: text.value must be a string, not 5" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "text": { "align": "middle" } } ] } }""",
          "bad.json: Canvas/A: text.align: \"middle\" is not one of upper-left" },
        { """{ "root": { "name": "Canvas", "children": [ { "pos": [0, 0] } ] } }""",
          "bad.json: Canvas/?: an element needs a \"name\"" },
        { """{ "root": { "name": "Canvas", "children": [ { "use": "Seat", "name": "Seat0" } ] } }""",
          "bad.json: Canvas/Seat0: unknown template \"Seat\"" },
        { """{ "templates": { "A": { "children": [ { "use": "B" } ] }, "B": { "children": [ { "use": "A" } ] } }, "root": { "name": "C" } }""",
          "template \"A\" uses itself (A -> B -> A)" },
        { """{ "templates": { "Seat": { "children": [ { "name": "Avatar" } ] } }, "root": { "name": "Canvas", "children": [ { "use": "Seat", "name": "S", "overrides": { "Avatar/Ring": { "active": false } } } ] } }""",
          "bad.json: Canvas/S: override of \"Avatar/Ring\": no such element under it" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "scroll": { "content": "Viewport/Text" } } ] } }""",
          "bad.json: Canvas/A: scroll.content \"Viewport/Text\": no such element under it" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "image": { "picture": "P" } } ] } }""",
          "bad.json: Canvas/A: image.picture \"P\" has no atlas" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "anchor": "middle" } ] } }""",
          "bad.json: Canvas/A: anchor \"middle\" is not a preset" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "group": { "alpha": 2 } } ] } }""",
          "bad.json: Canvas/A: group.alpha must be between 0 and 1" },
        { """{ "root": { "name": "Canvas", "children": { "name": "A" } } }""",
          "bad.json: Canvas: \"children\" must be an array" },
        { """{ "colors": { "felt": "green-ish" }, "root": { "name": "Canvas" } }""",
          "bad.json: colors.felt: \"green-ish\" is not a colour" },
        { """{ "rooot": { "name": "Canvas" } }""",
          "bad.json: unknown key \"rooot\"" },
        { """{ "atlas": "UI" }""",
          "bad.json: missing \"root\" element" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A/B" } ] } }""",
          "bad.json: Canvas: name \"A/B\" must be non-empty and without '/'" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "pos": [0, 0], "pos": [5, 5] } ] } }""",
          "bad.json: Canvas/A: key \"pos\" is given twice" },
        { """{ "root": { "name": "Canvas", "children": [ { "name": "A", "text": { "value": "a", "value": "b" } } ] } }""",
          "bad.json: Canvas/A: key \"text.value\" is given twice" },
        { """[1, 2]""",
          "bad.json: the file must hold one JSON object" },
        { "{ \"root\": { \"name\": \"Canvas\",\n  \"children\": [ { \"name\": \"A\" } \n ", "bad.json: not valid JSON at line 3" },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_bad_file_is_reported_with_the_file_and_element_path(string json, string expectedStart)
    {
        var e = Assert.Throws<LayoutException>(() => _loader.Load(json, "bad.json"));
        // Contains, not Equal, because some entries give only part of the message: the one for
        // "middle" stops after the first allowed value, and the one for the template cycle leaves
        // out the file name.
        Assert.Contains(expectedStart, e.Message);
        // Source holds the name passed to Load, where .NET would by default give the name of the
        // throwing assembly.
        Assert.Equal("bad.json", e.Source);
    }

    [Fact]
    public void A_missing_file_is_a_layout_error_naming_it()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "no-such-layout.json");
        // A failure to read the file is turned into a LayoutException too, so a caller can handle
        // missing and malformed layouts with one catch. The message starts with the full path,
        // just as it was passed in.
        var e = Assert.Throws<LayoutException>(() => _loader.LoadFile(path));
        Assert.StartsWith(path + ": cannot read the file", e.Message);
    }

    [Fact]
    public void Shorthands_for_anchors_insets_and_scale()
    {
        var root = _loader.Load("""
            { "root": { "name": "Canvas", "children": [
                { "name": "Bar", "anchor": "stretch-top", "pivot": "top", "size": [0, 60] },
                { "name": "Body", "anchor": "stretch", "inset": [10, 60, 20, 30] },
                { "name": "Chip", "anchor": [0.25, 0.5], "scale": 0.65, "size": [100, 100], "rotation": 45 }
            ] } }
            """, "inline").Root;
        // On a stretched axis the size is added to the parent's, so 0 keeps the full width of
        // 1280; on the other axis it is the height itself, 60.
        Assert.Equal(new RectF(0, 0, 1280, 60), root.Find("Bar")!.WorldRect);
        // The inset is read as left, top, right, bottom: the width is 1280 - 10 - 20 = 1250 and
        // the height 720 - 60 - 30 = 630.
        Assert.Equal(new RectF(10, 60, 1250, 630), root.Find("Body")!.WorldRect);
        var chip = root.Find("Chip")!;
        // A single number for scale applies to both axes.
        Assert.Equal((new Vector2(0.65f), 45f), (chip.LocalScale, chip.Rotation));
        // Without a "pos" the element sits on its anchor point: 0.25 * 1280 = 320 and 0.5 * 720 =
        // 360. Scale and rotation turn about that point and do not move it.
        Assert.Equal(new Vector2(320, 360), chip.Position);
    }
}

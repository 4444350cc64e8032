using System.Numerics;
using System.Text.Json;

namespace TeenPatti.Framework.UI;

/// <summary>
/// Builds element trees from layout files (JSON, described in assets/screens/README.md). Every problem is
/// reported as a <see cref="LayoutException"/> naming the file and the element path; unknown keys are errors
/// too, so a typo never passes silently.
/// </summary>
public sealed class LayoutLoader
{
    /// <summary>
    /// Without these two options a trailing comma or a comment in a layout would be rejected as
    /// invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Keys allowed at the top level of a file. Their order in the file does not matter, as Run
    /// looks each one up by name in its own fixed order.
    /// </summary>
    private static readonly HashSet<string> FileKeys = ["colors", "atlas", "templates", "root"];

    /// <summary>
    /// Shared by the root, templates, children and overrides. A new property needs both an entry
    /// here and a case in ApplyProperties: without the entry CheckKeys rejects it, and without the
    /// case it is accepted and has no effect, since that switch has no default.
    /// </summary>
    private static readonly HashSet<string> ElementKeys =
    [
        "name", "use", "active", "anchor", "anchorMin", "anchorMax", "pivot", "pos", "size", "inset", "scale",
        "rotation", "image", "rawImage", "text", "button", "input", "group", "mask", "scroll", "children", "overrides",
    ];

    /// <summary>Builds the layout in <paramref name="path"/>.</summary>
    public LoadedLayout LoadFile(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Covers I/O and access errors, a missing file among them, and keeps the cause as the
            // inner exception. Other exceptions, such as the ArgumentException for an empty path,
            // reach the caller unchanged.
            throw new LayoutException(path, "", $"cannot read the file: {e.Message}", e);
        }
        return Load(json, path);
    }

    /// <summary>Builds a layout from its text; <paramref name="source"/> names it in messages.</summary>
    public LoadedLayout Load(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new LayoutException(source, "", $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}", e);
        }
        using (doc)
        {
            // The run must finish inside the using block, because each JsonElement is a view into
            // the document and fails once that is disposed. The result is given the source name
            // and built elements, but no JsonElement.
            return new Build(source, doc.RootElement).Run();
        }
    }

    private static string FirstSentence(string message)
    {
        // Cuts the message before a " Path:" part, whose position data would repeat what Load
        // already prints. A message without that marker, or one that starts with it, is kept
        // whole.
        var i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>One run over one file.</summary>
    private sealed class Build
    {
        private readonly string _source;
        private readonly JsonElement _file;
        /// <summary>
        /// Names from "colors", matched case-sensitively. ColorValue looks here first, so an entry
        /// replaces a built-in colour of the same name.
        /// </summary>
        private readonly Dictionary<string, Color> _palette = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds templates as raw JSON, not as built elements, so that each use can build its own
        /// separate tree.
        /// </summary>
        private readonly Dictionary<string, JsonElement> _templates = new(StringComparer.Ordinal);
        /// <summary>
        /// Names of the templates being built right now, outermost first. UseTemplate uses it to
        /// detect cycles and to print the chain.
        /// </summary>
        private readonly List<string> _templateStack = new();
        /// <summary>
        /// Used by ApplyImage when neither the image's JSON nor its present sprite names an atlas.
        /// Null when the file gives none.
        /// </summary>
        private string? _defaultAtlas;

        public Build(string source, JsonElement file)
        {
            _source = source;
            _file = file;
        }

        public LoadedLayout Run()
        {
            // Looking up or listing properties on anything but an object throws
            // InvalidOperationException, so a file holding just [] or null is caught here and
            // reported as a layout problem.
            if (_file.ValueKind != JsonValueKind.Object)
                throw Fail("", "the file must hold one JSON object");
            CheckKeys(_file, FileKeys, "");
            if (_file.TryGetProperty("atlas", out var atlas))
                _defaultAtlas = String(atlas, "", "atlas");
            if (_file.TryGetProperty("colors", out var colors))
            {
                if (colors.ValueKind != JsonValueKind.Object)
                    throw Fail("", "\"colors\" must be an object of name: colour");
                // The palette fills up while it is being read, so a colour may refer to an entry
                // above it: with "gold" defined first, "title": "gold" works. With the order
                // reversed, "gold" is found only if Color.TryParse knows that name.
                foreach (var c in colors.EnumerateObject())
                    _palette[c.Name] = ColorValue(c.Value, "", $"colors.{c.Name}");
            }
            if (_file.TryGetProperty("templates", out var templates))
            {
                if (templates.ValueKind != JsonValueKind.Object)
                    throw Fail("", "\"templates\" must be an object of name: element");
                foreach (var t in templates.EnumerateObject())
                {
                    if (t.Value.ValueKind != JsonValueKind.Object)
                        throw Fail($"template {t.Name}", "a template must be an element object");
                    // Templates are only stored here and built after the loop, so one template may
                    // use another that stands later in the file.
                    _templates[t.Name] = t.Value;
                }
            }
            if (!_file.TryGetProperty("root", out var rootJson))
                throw Fail("", "missing \"root\" element");

            var builtTemplates = new Dictionary<string, Element>(StringComparer.Ordinal);
            // Builds each template once even if no element uses it, so a mistake in an unused
            // template still fails the load. Elements with "use" do not share these trees; they
            // call UseTemplate for a new one.
            foreach (var name in _templates.Keys)
                builtTemplates[name] = UseTemplate(name, $"template {name}");

            // The root starts out stretched over its whole parent area. These values are set
            // before BuildInto runs, so the root's own JSON can replace any of them.
            var root = new Element("root")
            {
                AnchorMin = Vector2.Zero,
                AnchorMax = Vector2.One,
                SizeDelta = Vector2.Zero,
            };
            BuildInto(root, rootJson, "", isRoot: true);
            return new LoadedLayout(_source, root, builtTemplates);
        }

        /// <summary>Builds a fresh tree from a template, guarding against templates that use themselves.</summary>
        private Element UseTemplate(string name, string path)
        {
            if (!_templates.TryGetValue(name, out var json))
                throw Fail(path, $"unknown template \"{name}\"");
            // Must come before the name is pushed, or each template would seem to use itself. If A
            // uses B and B uses A, the stack holds A, B when A is asked for again, and the message
            // shows "A -> B -> A". Using one template twice side by side is fine, because the
            // first use has been popped by then.
            if (_templateStack.Contains(name))
                throw Fail(path, $"template \"{name}\" uses itself ({string.Join(" -> ", _templateStack)} -> {name})");
            _templateStack.Add(name);
            try
            {
                var e = new Element(name);
                // Passing the user's path as templatePath makes errors inside the template appear
                // at the place that uses it, and not under the template's own name.
                BuildInto(e, json, "", isRoot: false, templatePath: path);
                return e;
            }
            finally
            {
                _templateStack.RemoveAt(_templateStack.Count - 1);
            }
        }

        private Element BuildElement(JsonElement json, string parentPath)
        {
            if (json.ValueKind != JsonValueKind.Object)
                throw Fail(parentPath, "a child must be an element object");
            var hasName = json.TryGetProperty("name", out var nameJson);
            var name = hasName ? NameValue(nameJson, parentPath) : null;
            // A "?" stands for the name in messages until it is known. An element with "use" and
            // no name may get its name from the template, which has not been built yet.
            var path = Join(parentPath, name ?? "?");
            Element element;
            if (json.TryGetProperty("use", out var useJson))
            {
                var template = String(useJson, path, "use");
                // The template's tree comes first and this element's own keys are applied on top
                // by BuildInto below. Its properties therefore win over the template's, and its
                // children are added after those the template already has.
                element = UseTemplate(template, path);
                // Without a name of its own the element keeps the template's: the "name" inside
                // the template if there is one, otherwise the template's key.
                if (name is not null)
                    element.Name = name;
                path = Join(parentPath, element.Name);
            }
            else
            {
                if (name is null)
                    throw Fail(path, "an element needs a \"name\" (or \"use\" of a template)");
                element = new Element(name);
            }
            BuildInto(element, json, parentPath, isRoot: false);
            return element;
        }

        /// <summary>Applies an element object's keys to <paramref name="e"/>: rect, components, children, overrides.</summary>
        private void BuildInto(Element e, JsonElement json, string parentPath, bool isRoot, string? templatePath = null)
        {
            // Matters for the root, which arrives here unchecked; templates are checked in Run and
            // children in BuildElement.
            if (json.ValueKind != JsonValueKind.Object)
                throw Fail(parentPath, "an element must be a JSON object");
            // For ordinary children BuildElement has already handled "name" and "use". The root
            // and templates skip that method, so their name is set here and "use" is refused.
            if (isRoot || templatePath is not null)
            {
                if (json.TryGetProperty("name", out var n))
                    e.Name = NameValue(n, templatePath ?? parentPath);
                if (json.TryGetProperty("use", out _))
                    throw Fail(templatePath ?? e.Name, "\"use\" is not allowed here");
            }
            CheckKeys(json, ElementKeys, templatePath ?? Join(parentPath, e.Name));
            // Computed after the renaming above, so messages and the paths of children carry the
            // element's final name.
            var path = templatePath ?? Join(parentPath, e.Name);
            ApplyProperties(e, json, path);
            if (json.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array)
                    throw Fail(path, "\"children\" must be an array");
                foreach (var c in children.EnumerateArray())
                    e.AddChild(BuildElement(c, path));
            }
            if (json.TryGetProperty("overrides", out var overrides))
            {
                if (overrides.ValueKind != JsonValueKind.Object)
                    throw Fail(path, "\"overrides\" must be an object of relative path: properties");
                foreach (var o in overrides.EnumerateObject())
                {
                    // Overrides run after the children are added, so they can reach elements from
                    // the template as well as ones listed under "children". They are applied in
                    // file order, each lookup seeing the tree as the earlier ones left it.
                    var target = e.Find(o.Name) ?? throw Fail(path, $"override of \"{o.Name}\": no such element under it");
                    if (o.Value.ValueKind != JsonValueKind.Object)
                        throw Fail(path, $"override of \"{o.Name}\" must be an object");
                    var targetPath = Join(path, o.Name);
                    CheckKeys(o.Value, ElementKeys, targetPath);
                    // An override may change an element that exists but not its structure. These
                    // three keys are in ElementKeys and pass CheckKeys, so they need a refusal of
                    // their own.
                    foreach (var banned in (string[])["use", "children", "overrides"])
                    {
                        if (o.Value.TryGetProperty(banned, out _))
                            throw Fail(targetPath, $"\"{banned}\" is not allowed in an override");
                    }

                    // The rename takes effect before the next override is looked up. Messages for
                    // this override still use the path as written in the file.
                    if (o.Value.TryGetProperty("name", out var rename))
                        target.Name = NameValue(rename, targetPath);
                    ApplyProperties(target, o.Value, targetPath);
                }
            }
            // Scroll views point at elements by path; those exist only once children and overrides are built.
            if (json.TryGetProperty("scroll", out var scroll))
                ResolveScroll(e, scroll, path);
        }

        private void ApplyProperties(Element e, JsonElement json, string path)
        {
            // Keys are applied in file order, so where two set the same thing the later one wins:
            // "anchor" after "anchorMin" replaces it, and the other way round. Names without a
            // case, such as "children" and "inset", are handled elsewhere; unknown ones were
            // stopped by CheckKeys before this call.
            foreach (var p in json.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "active": e.SetActive(Bool(v, path, p.Name)); break;
                    case "anchor":
                        var (min, max) = AnchorValue(v, path);
                        e.AnchorMin = min;
                        e.AnchorMax = max;
                        break;
                    case "anchorMin": e.AnchorMin = Vec2(v, path, p.Name); break;
                    case "anchorMax": e.AnchorMax = Vec2(v, path, p.Name); break;
                    // A string is read as a point preset and anything else as [x, y]. The stretch
                    // names are refused here, since a pivot is a single point.
                    case "pivot": e.Pivot = v.ValueKind == JsonValueKind.String ? PointPreset(v, path, p.Name) : Vec2(v, path, p.Name); break;
                    case "pos": e.AnchoredPosition = Vec2(v, path, p.Name); break;
                    case "size": e.SizeDelta = Vec2(v, path, p.Name); break;
                    case "scale":
                        // A single number scales both axes: 0.5 gives (0.5, 0.5), the same as
                        // [0.5, 0.5].
                        e.LocalScale = v.ValueKind == JsonValueKind.Number ? new Vector2(Number(v, path, p.Name)) : Vec2(v, path, p.Name);
                        break;
                    case "rotation": e.Rotation = Number(v, path, p.Name); break;
                    case "image": ApplyImage(GetOrAdd<Image>(e), v, path); break;
                    case "rawImage": ApplyRawImage(GetOrAdd<RawImage>(e), v, path); break;
                    case "text": ApplyText(GetOrAdd<Text>(e), v, path); break;
                    case "button": ApplyButton(GetOrAdd<Button>(e), v, path); break;
                    case "input": ApplyInput(GetOrAdd<TextInput>(e), v, path); break;
                    case "group": ApplyGroup(GetOrAdd<CanvasGroup>(e), v, path); break;
                    case "mask": ApplyMask(GetOrAdd<Mask>(e), v, path); break;
                    case "scroll": ApplyScroll(GetOrAdd<ScrollView>(e), v, path); break;
                }
            }
            // Insets are applied last: they depend on the pivot and anchors given above.
            if (json.TryGetProperty("inset", out var inset))
            {
                // The order is left, top, right, bottom, with y growing downwards as in the anchor
                // presets. The last two are negated so that positive numbers move the edges
                // inwards: [10, 20, 30, 40] gives OffsetMin (10, 20) and OffsetMax (-30, -40).
                var n = Numbers(inset, path, "inset", 4);
                e.OffsetMin = new Vector2(n[0], n[1]);
                e.OffsetMax = new Vector2(-n[2], -n[3]);
            }
        }

        /// <summary>
        /// Reusing a component that is already there lets a "use" or an override change single
        /// settings of the template's component and keep the rest, where adding another would start
        /// from defaults.
        /// </summary>
        private static T GetOrAdd<T>(Element e) where T : Component, new() => e.GetComponent<T>() ?? e.AddComponent<T>();

        private void ApplyImage(Image img, JsonElement json, string path)
        {
            var where = "image";
            RequireObject(json, path, where);
            // Starts from the present sprite, so either half can be changed alone. If a template
            // shows "frame" from atlas "ui", an override with just "picture": "glow" ends in
            // SetPicture("ui", "glow").
            string? atlas = img.Sprite?.Atlas;
            string? picture = img.Sprite?.Name;
            // Tells "picture": null, which clears the sprite, from a missing "picture", which
            // leaves the sprite as it is. In both cases the local picture can be null.
            var pictureSet = false;
            foreach (var p in json.EnumerateObject())
            {
                var k = $"{where}.{p.Name}";
                switch (p.Name)
                {
                    case "atlas": atlas = String(p.Value, path, k); break;
                    case "picture":
                        picture = p.Value.ValueKind == JsonValueKind.Null ? null : String(p.Value, path, k);
                        pictureSet = true;
                        break;
                    case "color": img.Color = ColorValue(p.Value, path, k); break;
                    case "type": img.Type = EnumValue<ImageType>(p.Value, path, k); break;
                    case "fillMethod": img.FillMethod = EnumValue<FillMethod>(p.Value, path, k); break;
                    case "fillOrigin": img.FillOrigin = EnumValue<FillOrigin>(p.Value, path, k); break;
                    case "fillAmount": img.FillAmount = Number(p.Value, path, k); break;
                    case "clockwise": img.FillClockwise = Bool(p.Value, path, k); break;
                    case "preserveAspect": img.PreserveAspect = Bool(p.Value, path, k); break;
                    case "raycast": img.RaycastTarget = Bool(p.Value, path, k); break;
                    case "enabled": img.Enabled = Bool(p.Value, path, k); break;
                    default: throw UnknownKey(path, where, p.Name, "atlas, picture, color, type, fillMethod, fillOrigin, fillAmount, clockwise, preserveAspect, raycast, enabled");
                }
            }
            if (picture is null)
            {
                if (pictureSet)
                    img.Sprite = null;
                return;
            }
            // The file's atlas is the last choice, after the image's own key and the present
            // sprite. This waits until the loop is done, so it does not matter whether "atlas" or
            // "picture" comes first.
            atlas ??= _defaultAtlas;
            if (string.IsNullOrEmpty(atlas))
                throw Fail(path, $"image.picture \"{picture}\" has no atlas (give image.atlas or a file-level \"atlas\")");
            if (picture.Length == 0)
                throw Fail(path, "image.picture is empty");
            img.SetPicture(atlas, picture);
        }

        private void ApplyRawImage(RawImage img, JsonElement json, string path)
        {
            const string where = "rawImage";
            RequireObject(json, path, where);
            foreach (var p in json.EnumerateObject())
            {
                var k = $"{where}.{p.Name}";
                switch (p.Name)
                {
                    case "color": img.Color = ColorValue(p.Value, path, k); break;
                    case "uv":
                        var n = Numbers(p.Value, path, k, 4);
                        img.UvRect = new RectF(n[0], n[1], n[2], n[3]);
                        break;
                    case "preserveAspect": img.PreserveAspect = Bool(p.Value, path, k); break;
                    case "round": img.Round = Bool(p.Value, path, k); break;
                    case "raycast": img.RaycastTarget = Bool(p.Value, path, k); break;
                    case "enabled": img.Enabled = Bool(p.Value, path, k); break;
                    default: throw UnknownKey(path, where, p.Name, "color, uv, preserveAspect, round, raycast, enabled");
                }
            }
        }

        private void ApplyText(Text t, JsonElement json, string path)
        {
            const string where = "text";
            RequireObject(json, path, where);
            foreach (var p in json.EnumerateObject())
            {
                var k = $"{where}.{p.Name}";
                switch (p.Name)
                {
                    case "value": t.Value = String(p.Value, path, k); break;
                    case "fontSize": t.FontSize = Positive(p.Value, path, k); break;
                    case "minFontSize": t.MinFontSize = Positive(p.Value, path, k); break;
                    case "style": t.FontStyle = StyleValue(p.Value, path, k); break;
                    case "align": t.Alignment = EnumValue<TextAnchor>(p.Value, path, k); break;
                    case "color": t.Color = ColorValue(p.Value, path, k); break;
                    case "overflow": t.Overflow = EnumValue<TextOverflow>(p.Value, path, k); break;
                    case "lineSpacing": t.LineSpacing = Positive(p.Value, path, k); break;
                    case "richText": t.RichText = Bool(p.Value, path, k); break;
                    case "raycast": t.RaycastTarget = Bool(p.Value, path, k); break;
                    case "enabled": t.Enabled = Bool(p.Value, path, k); break;
                    default: throw UnknownKey(path, where, p.Name, "value, fontSize, minFontSize, style, align, color, overflow, lineSpacing, richText, raycast, enabled");
                }
            }
        }

        private void ApplyButton(Button b, JsonElement json, string path)
        {
            const string where = "button";
            RequireObject(json, path, where);
            foreach (var p in json.EnumerateObject())
            {
                var k = $"{where}.{p.Name}";
                switch (p.Name)
                {
                    case "interactable": b.Interactable = Bool(p.Value, path, k); break;
                    case "normalColor": b.NormalColor = ColorValue(p.Value, path, k); break;
                    case "highlightedColor": b.HighlightedColor = ColorValue(p.Value, path, k); break;
                    case "pressedColor": b.PressedColor = ColorValue(p.Value, path, k); break;
                    case "disabledColor": b.DisabledColor = ColorValue(p.Value, path, k); break;
                    case "enabled": b.Enabled = Bool(p.Value, path, k); break;
                    default: throw UnknownKey(path, where, p.Name, "interactable, normalColor, highlightedColor, pressedColor, disabledColor, enabled");
                }
            }
        }

        private void ApplyInput(TextInput t, JsonElement json, string path)
        {
            const string where = "input";
            RequireObject(json, path, where);
            foreach (var p in json.EnumerateObject())
            {
                var k = $"{where}.{p.Name}";
                switch (p.Name)
                {
                    case "text": t.SetTextWithoutNotify(String(p.Value, path, k)); break;
                    case "placeholder": t.Placeholder = String(p.Value, path, k); break;
                    case "limit":
                        var limit = Number(p.Value, path, k);
                        // Numbers are read as floats, so whole values are checked by hand: 12 and
                        // 0 pass, while 2.5 and -1 are refused. The cast below then has no
                        // fraction to drop.
                        if (limit < 0 || limit != MathF.Floor(limit))
                            throw Fail(path, $"{k} must be a whole number, 0 or more");
                        t.CharacterLimit = (int)limit;
                        break;
                    case "fontSize": t.FontSize = Positive(p.Value, path, k); break;
                    case "textColor": t.TextColor = ColorValue(p.Value, path, k); break;
                    case "placeholderColor": t.PlaceholderColor = ColorValue(p.Value, path, k); break;
                    case "align": t.Alignment = EnumValue<TextAnchor>(p.Value, path, k); break;
                    case "interactable": t.Interactable = Bool(p.Value, path, k); break;
                    case "enabled": t.Enabled = Bool(p.Value, path, k); break;
                    default: throw UnknownKey(path, where, p.Name, "text, placeholder, limit, fontSize, textColor, placeholderColor, align, interactable, enabled");
                }
            }
        }

        private void ApplyGroup(CanvasGroup g, JsonElement json, string path)
        {
            const string where = "group";
            RequireObject(json, path, where);
            foreach (var p in json.EnumerateObject())
            {
                var k = $"{where}.{p.Name}";
                switch (p.Name)
                {
                    case "alpha":
                        var a = Number(p.Value, path, k);
                        // Both ends are allowed, so 0 and 1 pass and 1.2 stops the load instead of
                        // being clamped.
                        if (a is < 0f or > 1f)
                            throw Fail(path, $"{k} must be between 0 and 1");
                        g.Alpha = a;
                        break;
                    case "interactable": g.Interactable = Bool(p.Value, path, k); break;
                    case "blocksRaycasts": g.BlocksRaycasts = Bool(p.Value, path, k); break;
                    case "enabled": g.Enabled = Bool(p.Value, path, k); break;
                    default: throw UnknownKey(path, where, p.Name, "alpha, interactable, blocksRaycasts, enabled");
                }
            }
        }

        private void ApplyMask(Mask m, JsonElement json, string path)
        {
            const string where = "mask";
            RequireObject(json, path, where);
            foreach (var p in json.EnumerateObject())
            {
                var k = $"{where}.{p.Name}";
                switch (p.Name)
                {
                    case "showGraphic": m.ShowMaskGraphic = Bool(p.Value, path, k); break;
                    case "enabled": m.Enabled = Bool(p.Value, path, k); break;
                    default: throw UnknownKey(path, where, p.Name, "showGraphic, enabled");
                }
            }
        }

        private void ApplyScroll(ScrollView s, JsonElement json, string path)
        {
            const string where = "scroll";
            RequireObject(json, path, where);
            foreach (var p in json.EnumerateObject())
            {
                var k = $"{where}.{p.Name}";
                switch (p.Name)
                {
                    // String is called just for its type check here and its result is dropped.
                    // That check lets ResolveScroll treat GetString as non-null.
                    case "content": String(p.Value, path, k); break; // resolved once the children exist
                    case "viewport": String(p.Value, path, k); break;
                    case "sensitivity": s.ScrollSensitivity = Positive(p.Value, path, k); break;
                    case "stickToBottom": s.StickToBottom = Bool(p.Value, path, k); break;
                    case "enabled": s.Enabled = Bool(p.Value, path, k); break;
                    default: throw UnknownKey(path, where, p.Name, "content, viewport, sensitivity, stickToBottom, enabled");
                }
            }
        }

        private void ResolveScroll(Element e, JsonElement json, string path)
        {
            // Never null here: BuildInto calls this only when the JSON has "scroll", and
            // ApplyProperties has by then added the ScrollView for that same key.
            var s = e.GetComponent<ScrollView>()!;
            if (json.TryGetProperty("content", out var c))
                s.Content = e.Find(c.GetString()!) ?? throw Fail(path, $"scroll.content \"{c.GetString()}\": no such element under it");
            if (json.TryGetProperty("viewport", out var v))
                s.Viewport = e.Find(v.GetString()!) ?? throw Fail(path, $"scroll.viewport \"{v.GetString()}\": no such element under it");
            // Tests the component and not the JSON, so an element using a template may give only
            // "sensitivity" and keep the content its template set. A template with "scroll" must
            // resolve its content itself, because Run builds each template on its own. The
            // viewport may be left out.
            if (s.Content is null)
                throw Fail(path, "scroll needs a \"content\" path");
        }

        // ---------- values ----------

        private (Vector2 Min, Vector2 Max) AnchorValue(JsonElement v, string path)
        {
            if (v.ValueKind == JsonValueKind.Array)
            {
                // A point such as [0.5, 1] is used for both minimum and maximum, which anchors the
                // element to a single spot.
                var p = Vec2(v, path, "anchor");
                return (p, p);
            }
            if (v.ValueKind != JsonValueKind.String)
                throw Fail(path, "anchor must be a preset name or [x, y]");
            var name = v.GetString()!;
            // Coordinates are fractions of the parent with y 0 at the top: "stretch-top" spans x 0
            // to 1 at y 0, and "stretch-left" spans y 0 to 1 at x 0. Other names go to
            // PointPreset, which returns one point for both corners or throws.
            return name switch
            {
                "stretch" => (Vector2.Zero, Vector2.One),
                "stretch-top" => (new(0, 0), new(1, 0)),
                "stretch-middle" => (new(0, 0.5f), new(1, 0.5f)),
                "stretch-bottom" => (new(0, 1), new(1, 1)),
                "stretch-left" => (new(0, 0), new(0, 1)),
                "stretch-center" => (new(0.5f, 0), new(0.5f, 1)),
                "stretch-right" => (new(1, 0), new(1, 1)),
                _ => Point(PointPreset(v, path, "anchor")),
            };

            static (Vector2, Vector2) Point(Vector2 p) => (p, p);
        }

        /// <summary>
        /// Expects a JSON string, as GetString throws InvalidOperationException on numbers, arrays
        /// and the like; both callers test the kind first. The key only shapes the error text: the
        /// stretch names are listed for "anchor" but not for "pivot".
        /// </summary>
        private Vector2 PointPreset(JsonElement v, string path, string key) => v.GetString() switch
        {
            "top-left" => new(0, 0),
            "top" => new(0.5f, 0),
            "top-right" => new(1, 0),
            "left" => new(0, 0.5f),
            "center" => new(0.5f, 0.5f),
            "right" => new(1, 0.5f),
            "bottom-left" => new(0, 1),
            "bottom" => new(0.5f, 1),
            "bottom-right" => new(1, 1),
            var s => throw Fail(path, $"{key} \"{s}\" is not a preset (top-left, top, top-right, left, center, right, bottom-left, bottom, bottom-right{(key == "anchor" ? ", stretch, stretch-top, stretch-middle, stretch-bottom, stretch-left, stretch-center, stretch-right" : "")})"),
        };

        private Color ColorValue(JsonElement v, string path, string key)
        {
            var s = String(v, path, key);
            if (_palette.TryGetValue(s, out var c))
                return c;
            // Reached only if the palette has no such name. A failed palette lookup has left c at
            // its default, which this call overwrites.
            if (Color.TryParse(s, out c))
                return c;
            throw Fail(path, $"{key}: \"{s}\" is not a colour (#RRGGBB, #RRGGBBAA, a name of \"colors\" or a colour name)");
        }

        private T EnumValue<T>(JsonElement v, string path, string key) where T : struct, Enum
        {
            var s = String(v, path, key);
            // Dropping hyphens and underscores and ignoring case lets a file write "top-left",
            // "top_left" or "TopLeft" for a member named TopLeft.
            var compact = s.Replace("-", "").Replace("_", "");
            // Enum.TryParse also accepts digits and would turn "3" into a value whether or not a
            // member has it, so text that reads as an integer is refused.
            if (Enum.TryParse<T>(compact, ignoreCase: true, out var value) && !int.TryParse(compact, out _))
                return value;
            throw Fail(path, $"{key}: \"{s}\" is not one of {string.Join(", ", Enum.GetNames<T>().Select(Kebab))}");
        }

        private FontStyle StyleValue(JsonElement v, string path, string key)
        {
            var s = String(v, path, key);
            var style = FontStyle.Normal;
            // Each word adds its flag, so "bold italic" and "italic bold" give the same result. A
            // blank string has no words and stays Normal. Unlike EnumValue, this is
            // case-sensitive: "Bold" is refused.
            foreach (var word in s.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                style |= word switch
                {
                    "normal" => FontStyle.Normal,
                    "bold" => FontStyle.Bold,
                    "italic" => FontStyle.Italic,
                    _ => throw Fail(path, $"{key}: \"{s}\" is not normal, bold, italic or \"bold italic\""),
                };
            }
            return style;
        }

        private static string Kebab(string name)
        {
            var sb = new System.Text.StringBuilder();
            for (var i = 0; i < name.Length; i++)
            {
                // Puts a hyphen before each capital except at the start or after a digit:
                // "TopLeft" becomes "top-left", while "Fill2D" becomes "fill2d". Used only for the
                // list in EnumValue's message; EnumValue strips the hyphens again when such a name
                // is typed into a file.
                if (char.IsUpper(name[i]) && i > 0 && !char.IsDigit(name[i - 1]))
                    sb.Append('-');
                sb.Append(char.ToLowerInvariant(name[i]));
            }
            return sb.ToString();
        }

        private Vector2 Vec2(JsonElement v, string path, string key)
        {
            var n = Numbers(v, path, key, 2);
            return new Vector2(n[0], n[1]);
        }

        private float[] Numbers(JsonElement v, string path, string key, int count)
        {
            // The kind is tested first because GetArrayLength throws on anything but an array. The
            // length must match exactly, so both [1] and [1, 2, 3] are refused where two numbers
            // are wanted.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
                throw Fail(path, $"{key} must be an array of {count} numbers");
            var result = new float[count];
            var i = 0;
            foreach (var item in v.EnumerateArray())
                result[i++] = Number(item, path, key);
            return result;
        }

        private float Number(JsonElement v, string path, string key)
        {
            // The order of the tests matters: TryGetSingle throws on a value that is not a number.
            // A number too large for a float, such as 1e99, can be read as infinity, which the
            // last test refuses.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Fail(path, $"{key} must be a number, not {Describe(v)}");
            return f;
        }

        private float Positive(JsonElement v, string path, string key)
        {
            var f = Number(v, path, key);
            // Zero is refused as well as negative values.
            if (f <= 0f)
                throw Fail(path, $"{key} must be above 0");
            return f;
        }

        /// <summary>
        /// Only the JSON literals count, so the string "true", the number 1 and null are all
        /// refused.
        /// </summary>
        private bool Bool(JsonElement v, string path, string key) => v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(path, $"{key} must be true or false, not {Describe(v)}"),
        };

        private string NameValue(JsonElement v, string path)
        {
            var name = String(v, path, "name");
            // A name containing '/' would look like two steps in an override or scroll path and in
            // the paths of messages.
            if (name.Length == 0 || name.Contains('/'))
                throw Fail(path, $"name \"{name}\" must be non-empty and without '/', which separates path steps");
            return name;
        }

        private string String(JsonElement v, string path, string key) =>
            v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(path, $"{key} must be a string, not {Describe(v)}");

        private void RequireObject(JsonElement v, string path, string key)
        {
            if (v.ValueKind != JsonValueKind.Object)
                throw Fail(path, $"{key} must be an object, not {Describe(v)}");
            // JsonDocument accepts repeated property names, so duplicates must be found by hand;
            // otherwise the later one would quietly win. Unknown keys are left to the default case
            // of each Apply method.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in v.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                    throw Fail(path, $"key \"{key}.{p.Name}\" is given twice");
            }
        }

        private void CheckKeys(JsonElement json, HashSet<string> known, string path)
        {
            // The caller must have checked that json is an object. Names are compared
            // case-sensitively, so "Size" is unknown although "size" is known.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in json.EnumerateObject())
            {
                if (!known.Contains(p.Name))
                    throw Fail(path, $"unknown key \"{p.Name}\" (known: {string.Join(", ", known)})");
                if (!seen.Add(p.Name))
                    throw Fail(path, $"key \"{p.Name}\" is given twice");
            }
        }

        /// <summary>
        /// Shows the offending value in a message: strings in quotes, numbers, booleans and null as
        /// written in the file. Objects and arrays are only named by kind, which keeps a large
        /// block of JSON out of the message.
        /// </summary>
        private static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => $"\"{v.GetString()}\"",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            _ => v.GetRawText(),
        };

        private LayoutException UnknownKey(string path, string where, string key, string known) =>
            Fail(path, $"unknown key \"{where}.{key}\" (known: {known})");

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside ?? expressions and switch arms. A call without the throw would have no effect.
        /// </summary>
        private LayoutException Fail(string path, string problem) => new(_source, path, problem);

        /// <summary>
        /// An empty parent adds no leading slash: "" and "Canvas" give "Canvas", then "Canvas" and
        /// "Seat0" give "Canvas/Seat0".
        /// </summary>
        private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
    }
}

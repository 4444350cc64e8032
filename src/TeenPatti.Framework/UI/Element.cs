using System.Numerics;

namespace TeenPatti.Framework.UI;

/// <summary>
/// One node of a screen: a name, a place in the tree, an active flag, a rect transform and components.
/// Coordinates are in the 1280x720 reference space with the origin at the top-left and y pointing down;
/// anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right one. Rotation is in degrees,
/// positive turning clockwise on the screen. Children are drawn in sibling order, later ones on top.
/// </summary>
public sealed class Element
{
    /// <summary>The reference resolution every screen is laid out in.</summary>
    public const float ReferenceWidth = 1280f;
    /// <summary>Height of the reference space in units; see <see cref="ReferenceWidth"/>.</summary>
    public const float ReferenceHeight = 720f;

    private readonly List<Element> _children = new();
    private readonly List<Component> _components = new(2);
    private string _name;
    private bool _activeSelf = true;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _localScale = Vector2.One;
    private float _rotation;

    // World transform cache. Invariant: a dirty element has only dirty descendants, so marking can stop early.
    private bool _dirty = true;
    private bool _inverseValid;
    private RectF _rect;
    private Matrix3x2 _localToWorld;
    private Matrix3x2 _worldToLocal;
    private bool _invertible;

    // Whole-screen name look-ups are cached on the root and dropped on any change of names or structure.
    private int _structureVersion;
    private Dictionary<string, Element?>? _nameCache;
    private int _nameCacheVersion = -1;

    /// <summary>A detached element with no components, active, at the default rect; <paramref name="name"/> may repeat among siblings.</summary>
    public Element(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _name = name;
    }

    /// <summary>What paths and name look-ups match; need not be unique, the first match wins. Never null.</summary>
    public string Name
    {
        get => _name;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_name == value)
                return;
            _name = value;
            Root.StructureChanged();
        }
    }

    /// <summary>The element this one hangs under; null for a screen's root and for detached elements.</summary>
    public Element? Parent { get; private set; }

    /// <summary>The children in sibling order: drawn first to last, so later ones are on top.</summary>
    public IReadOnlyList<Element> Children => _children;
    /// <summary>How many children there are.</summary>
    public int ChildCount => _children.Count;
    /// <summary>The child at <paramref name="index"/> in sibling order; throws when out of range.</summary>
    public Element GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (itself when it has no parent).</summary>
    public Element Root
    {
        get
        {
            var e = this;
            while (e.Parent is not null)
                e = e.Parent;
            return e;
        }
    }

    /// <summary>Index among the parent's children; setting it moves the element (draw order = sibling order).</summary>
    public int SiblingIndex
    {
        get => Parent is null ? 0 : Parent._children.IndexOf(this);
        set
        {
            if (Parent is null)
                return;
            var list = Parent._children;
            var target = Math.Clamp(value, 0, list.Count - 1);
            var current = list.IndexOf(this);
            if (current == target)
                return;
            list.RemoveAt(current);
            list.Insert(target, this);
            Root.StructureChanged();
        }
    }

    /// <summary>Moves the element to the end of its siblings: drawn on top of them and hit first.</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    /// <summary>Moves the element to the start of its siblings: drawn beneath them.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Moves the element under <paramref name="parent"/> (null detaches it), at <paramref name="index"/> or last.
    /// The rect values stay as they are, so the element is laid out anew in its new parent.
    /// </summary>
    public void SetParent(Element? parent, int index = -1)
    {
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"cannot move '{Name}' under its own descendant '{parent!.Name}'");
        }

        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent.Root.StructureChanged();
        }
        Parent = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent._children.Count)
                parent._children.Add(this);
            else
                parent._children.Insert(index, this);
            parent.Root.StructureChanged();
        }
        MarkDirty();
    }

    /// <summary>
    /// Moves the element under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> its pivot stays
    /// where it is on the screen (its anchored position changes; scale and rotation stay local values).
    /// </summary>
    public void SetParent(Element? parent, bool worldPositionStays)
    {
        if (!worldPositionStays)
        {
            SetParent(parent);
            return;
        }
        var position = Position;
        SetParent(parent);
        Position = position;
    }

    /// <summary>Adds <paramref name="child"/> as the last child and returns it.</summary>
    public Element AddChild(Element child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates an empty child with default rect values and returns it.</summary>
    public Element AddChild(string name) => AddChild(new Element(name));

    /// <summary>Takes the element out of its parent; nothing refers to it afterwards.</summary>
    public void Destroy() => SetParent(null);

    // ---------- active flags ----------

    /// <summary>The element's own active flag, whatever its ancestors' are; see <see cref="ActiveInHierarchy"/>.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Shows or hides the element and its subtree; the rest of its state is kept.</summary>
    public void SetActive(bool active) => _activeSelf = active;

    /// <summary>Active itself and through every ancestor.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.Parent)
            {
                if (!e._activeSelf)
                    return false;
            }

            return true;
        }
    }

    // ---------- rect transform ----------

    /// <summary>Lower anchor as a fraction of the parent's rect: (0,0) its top-left, (1,1) its bottom-right.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    /// <summary>Upper anchor as a fraction of the parent's rect; apart from <see cref="AnchorMin"/>, the element stretches with the parent.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { Set(ref _anchorMin, value); Set(ref _anchorMax, value); } }

    /// <summary>The point of the rect that sits at the anchored position, and that scale and rotation turn about.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>The pivot's offset from the anchor point (from the pivot-weighted point between the anchors when stretched).</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>The size, added to the distance between the anchors (so for stretched anchors 0 means "as the parent").</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Scale about the pivot; (1,1) is none. Applies to the subtree's drawing and hit tests.</summary>
    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }

    /// <summary>Degrees, positive clockwise on the screen.</summary>
    public float Rotation { get => _rotation; set => Set(ref _rotation, value); }

    /// <summary>The rect's top-left corner relative to the lower anchor point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta = _sizeDelta - delta;
            AnchoredPosition = _anchoredPosition + delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>The rect's bottom-right corner relative to the upper anchor point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta = _sizeDelta + delta;
            AnchoredPosition = _anchoredPosition + delta * _pivot;
        }
    }

    /// <summary>The rect in the element's own space, relative to its pivot, before scale and rotation.</summary>
    public RectF Rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>The laid-out size (Rect's size).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>From the element's own space (origin at the pivot) to reference space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>From reference space to the element's own space; false when a scale of 0 flattens the element.</summary>
    public bool TryGetWorldToLocal(out Matrix3x2 worldToLocal)
    {
        Refresh();
        if (!_inverseValid)
        {
            _invertible = Matrix3x2.Invert(_localToWorld, out _worldToLocal);
            _inverseValid = true;
        }
        worldToLocal = _worldToLocal;
        return _invertible;
    }

    /// <summary>The pivot in reference space. Setting it moves the element there (changes the anchored position only).</summary>
    public Vector2 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            var current = Position;
            if (current == value)
                return;
            if (Parent is null)
            {
                AnchoredPosition += value - current;
                return;
            }
            // Work in the parent's space so scaled or rotated parents move the child by the right amount.
            if (!Parent.TryGetWorldToLocal(out var inv))
                return;
            var delta = Vector2.Transform(value, inv) - Vector2.Transform(current, inv);
            AnchoredPosition += delta;
        }
    }

    /// <summary>The four corners in reference space: top-left, top-right, bottom-right, bottom-left of the unrotated rect.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = Rect;
        var m = _localToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.Left, r.Top), m);
        corners[1] = Vector2.Transform(new Vector2(r.Right, r.Top), m);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        corners[3] = Vector2.Transform(new Vector2(r.Left, r.Bottom), m);
    }

    /// <summary>The axis-aligned box around the world corners (the rect itself when nothing is rotated).</summary>
    public RectF WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a reference-space point falls inside the rect, scale and rotation included.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!TryGetWorldToLocal(out var inv))
            return false;
        return _rect.Contains(Vector2.Transform(point, inv));
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_dirty)
            return;
        _dirty = true;
        _inverseValid = false;
        foreach (var c in _children)
            c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        Vector2 parentMin, parentSize;
        Matrix3x2 parentToWorld;
        if (Parent is null)
        {
            parentMin = Vector2.Zero;
            parentSize = new Vector2(ReferenceWidth, ReferenceHeight);
            parentToWorld = Matrix3x2.Identity;
        }
        else
        {
            var pr = Parent.Rect;
            parentMin = pr.Min;
            parentSize = pr.Size;
            parentToWorld = Parent._localToWorld;
        }
        var aMin = parentMin + _anchorMin * parentSize;
        var aMax = parentMin + _anchorMax * parentSize;
        var span = aMax - aMin;
        var size = span + _sizeDelta;
        var pivotInParent = aMin + span * _pivot + _anchoredPosition;
        _rect = new RectF(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(_localScale);
        if (_rotation != 0f)
            local *= Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f));
        local *= Matrix3x2.CreateTranslation(pivotInParent);
        _localToWorld = local * parentToWorld;
        _inverseValid = false;
        _dirty = false;
    }

    // ---------- components ----------

    /// <summary>The attached components in the order added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a new component of type <typeparamref name="T"/> and returns it.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches <paramref name="component"/>, which must not belong to another element.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner is not null)
            throw new InvalidOperationException($"component {component.GetType().Name} already belongs to '{component.Owner.Name}'");
        component.Owner = this;
        _components.Add(component);
        return component;
    }

    /// <summary>Detaches <paramref name="component"/> (its <see cref="Component.Owner"/> becomes null); nothing happens when it is not attached here.</summary>
    public void RemoveComponent(Component component)
    {
        if (_components.Remove(component))
            component.Owner = null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (or derived), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                return t;
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (or derived); false when there is none.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this element or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this element or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            var c = e.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    // ---------- look-ups ----------

    /// <summary>
    /// The element at a path of child names relative to this one ("PanelChat/Scroll View/Viewport/TextChat"),
    /// inactive ones included; the first child of a name wins. Null when any step is missing.
    /// </summary>
    public Element? Find(string path) => Find(path.AsSpan());

    /// <summary>The same look-up as <see cref="Find(string)"/>, without allocating a string.</summary>
    public Element? Find(ReadOnlySpan<char> path)
    {
        var current = this;
        while (true)
        {
            var slash = path.IndexOf('/');
            var segment = slash < 0 ? path : path[..slash];
            if (segment.Length > 0)
            {
                current = current.FindChild(segment);
                if (current is null)
                    return null;
            }
            if (slash < 0)
                return current;
            path = path[(slash + 1)..];
        }
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Element? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
        {
            if (name.SequenceEqual(c._name))
                return c;
        }

        return null;
    }

    /// <summary>
    /// The first element in depth-first order, this one included, whose name is the first step of
    /// <paramref name="nameOrPath"/> and under which the rest of the path exists ("CoinBarPlayer/Text").
    /// Inactive elements are found too. On a root the answers are cached until names or structure change.
    /// </summary>
    public Element? FindByName(string nameOrPath)
    {
        if (Parent is not null)
            return SearchByName(nameOrPath);
        if (_nameCache is null || _nameCacheVersion != _structureVersion)
        {
            _nameCache ??= new Dictionary<string, Element?>();
            _nameCache.Clear();
            _nameCacheVersion = _structureVersion;
        }
        if (_nameCache.TryGetValue(nameOrPath, out var hit))
            return hit;
        hit = SearchByName(nameOrPath);
        _nameCache[nameOrPath] = hit;
        return hit;
    }

    private Element? SearchByName(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        var first = slash < 0 ? nameOrPath.AsSpan() : nameOrPath.AsSpan(0, slash);
        var rest = slash < 0 ? ReadOnlySpan<char>.Empty : nameOrPath.AsSpan(slash + 1);
        return SearchByName(first, rest);
    }

    private Element? SearchByName(ReadOnlySpan<char> first, ReadOnlySpan<char> rest)
    {
        if (first.SequenceEqual(_name))
        {
            var target = rest.IsEmpty ? this : Find(rest);
            if (target is not null)
                return target;
        }
        foreach (var c in _children)
        {
            var found = c.SearchByName(first, rest);
            if (found is not null)
                return found;
        }
        return null;
    }

    private void StructureChanged() => _structureVersion++;

    /// <summary>The path of names from the root, for messages ("Canvas/Seat0/Avatar").</summary>
    public string Path => Parent is null ? _name : Parent.Path + "/" + _name;

    /// <summary>Elements of this subtree in draw order (depth first, parent before children), inactive ones included.</summary>
    public IEnumerable<Element> DescendantsAndSelf()
    {
        var stack = new Stack<Element>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            yield return e;
            for (var i = e._children.Count - 1; i >= 0; i--)
                stack.Push(e._children[i]);
        }
    }

    // ---------- cloning ----------

    /// <summary>Clones <paramref name="template"/> with its subtree and components under <paramref name="parent"/> (last).</summary>
    public static Element Instantiate(Element template, Element? parent)
    {
        var map = new Dictionary<Element, Element>();
        var clone = template.CloneTree(map);
        foreach (var (original, copy) in map)
        {
            for (var i = 0; i < original._components.Count; i++)
                copy._components[i].RemapReferences(e => map.TryGetValue(e, out var m) ? m : e);
        }

        if (parent is not null)
            clone.SetParent(parent);
        return clone;
    }

    /// <summary>A detached copy of this subtree; listeners of events are not copied.</summary>
    public Element Clone() => Instantiate(this, null);

    private Element CloneTree(Dictionary<Element, Element> map)
    {
        var copy = new Element(_name)
        {
            _activeSelf = _activeSelf,
            _anchorMin = _anchorMin,
            _anchorMax = _anchorMax,
            _pivot = _pivot,
            _anchoredPosition = _anchoredPosition,
            _sizeDelta = _sizeDelta,
            _localScale = _localScale,
            _rotation = _rotation,
        };
        map[this] = copy;
        foreach (var comp in _components)
        {
            var c = comp.CloneDetached();
            c.Owner = copy;
            copy._components.Add(c);
        }
        foreach (var child in _children)
        {
            var cc = child.CloneTree(map);
            cc.Parent = copy;
            copy._children.Add(cc);
        }
        return copy;
    }

    /// <summary>The element's path from its root, for logs and test failures.</summary>
    public override string ToString() => Path;
}

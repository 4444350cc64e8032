namespace TeenPatti.Framework.UI;

/// <summary>
/// State attached to an element. Components hold plain state for the renderer and the input router;
/// controllers of screens may derive their own to be found with <see cref="Element.GetComponent{T}"/>.
/// </summary>
public abstract class Component
{
    /// <summary>The element this component is attached to; null once removed.</summary>
    public Element? Owner { get; internal set; }

    /// <summary>The owning element; throws when the component is detached.</summary>
    public Element Element => Owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an element");

    /// <summary>A disabled component is neither drawn nor hit, but keeps its state.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when the component is enabled and attached to an element that is active through every ancestor.</summary>
    public bool IsActiveAndEnabled => Enabled && Owner is not null && Owner.ActiveInHierarchy;

    /// <summary>A copy for a cloned element; by default a field-by-field copy with <see cref="OnCloned"/> applied.</summary>
    internal Component CloneDetached()
    {
        var copy = (Component)MemberwiseClone();
        copy.Owner = null;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Called on the fresh copy: give it its own events and mutable state.</summary>
    protected virtual void OnCloned() { }

    /// <summary>After a subtree is cloned, points element references of the copy at the copied elements.</summary>
    protected internal virtual void RemapReferences(Func<Element, Element> map) { }
}

namespace TeenPatti.Framework.UI;

/// <summary>
/// Group settings for a subtree: its alpha multiplies down the tree, and it can make every control in it
/// non-interactive or let the pointer pass through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplied into everything drawn in the subtree, kept in 0..1 (NaN becomes 0).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Off: buttons and inputs below are shown as disabled and ignore the pointer (but still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: the pointer passes through this subtree to whatever lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of every enabled group on the element and its ancestors.</summary>
    public static float AlphaAt(Element element)
    {
        var alpha = 1f;
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e.GetComponent<CanvasGroup>() is { Enabled: true } g)
                alpha *= g._alpha;
        }

        return alpha;
    }

    /// <summary>Whether no enabled group on the element or its ancestors turns interaction off.</summary>
    public static bool AllowsInteraction(Element element)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false })
                return false;
        }

        return true;
    }
}

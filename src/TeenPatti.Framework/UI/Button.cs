namespace TeenPatti.Framework.UI;

/// <summary>
/// A clickable control. A click happens only while the button is interactable, enabled, active through every
/// ancestor and not inside a non-interactable group. The tints are for the renderer: it multiplies the
/// element's image colour by <see cref="CurrentTint"/>.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Off: the button takes no clicks and is tinted <see cref="DisabledColor"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Listeners run on each click. Clones start without listeners.</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Tint while the pointer is elsewhere.</summary>
    public Color NormalColor { get; set; } = Color.White;
    /// <summary>Tint while the pointer is over the button.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    /// <summary>Tint while the button is held down with the pointer over it.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint while the button or a group above it is not interactable; half transparent by default.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer is over the button (kept by the input router).</summary>
    public bool IsHovered
    {
        get => _hovered;
        internal set
        {
            if (_hovered == value)
                return;
            _hovered = value;
            HoverChanged?.Invoke(value);
        }
    }

    private bool _hovered;

    /// <summary>The pointer came over the button (true) or left it (false).</summary>
    public event Action<bool>? HoverChanged;

    /// <summary>The pointer went down on the button and is still held (kept by the input router).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable here and in every group above.</summary>
    public bool IsInteractableInHierarchy => Interactable && Owner is not null && CanvasGroup.AllowsInteraction(Owner);

    /// <summary>Whether a click would be taken now.</summary>
    public bool IsClickable => IsActiveAndEnabled && IsInteractableInHierarchy;

    /// <summary>The tint for the button's state now: disabled, pressed, hovered or normal, in that precedence.</summary>
    public Color CurrentTint =>
        !IsInteractableInHierarchy ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered ? HighlightedColor
        : NormalColor;

    /// <summary>Clicks the button as a pointer would; false (and no listener runs) when it is not clickable.</summary>
    public bool Press()
    {
        if (!IsClickable)
            return false;
        OnClick.Invoke();
        return true;
    }

    /// <summary>Gives the copy its own click event, without listeners, and clears the pointer state.</summary>
    protected override void OnCloned()
    {
        OnClick = new UiEvent();
        HoverChanged = null;
        _hovered = false;
        IsPressed = false;
    }
}

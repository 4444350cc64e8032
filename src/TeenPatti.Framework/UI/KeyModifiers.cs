namespace TeenPatti.Framework.UI;

/// <summary>Modifier keys held with a key press, as the window reports them; combined as flags.</summary>
[Flags]
public enum KeyModifiers
{
    /// <summary>No modifier held.</summary>
    None = 0,
    /// <summary>Either Shift key (Shift+Insert pastes).</summary>
    Shift = 1,
    /// <summary>Either Control key (Ctrl+V pastes).</summary>
    Control = 2,
    /// <summary>Either Alt key.</summary>
    Alt = 4,
}

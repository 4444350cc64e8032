namespace TeenPatti.Framework.UI;

/// <summary>Keyboard keys as the game knows them; the window maps its device keys onto these.</summary>
public enum Key
{
    /// <summary>No key: what a device key without a counterpart here maps to.</summary>
    None = 0,
    /// <summary>Backspace: deletes before the caret in a text input.</summary>
    Backspace,
    /// <summary>Tab.</summary>
    Tab,
    /// <summary>Enter or Return: submits a text input.</summary>
    Enter,
    /// <summary>Escape: cancels a text input's edit.</summary>
    Escape,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Delete: deletes after the caret in a text input.</summary>
    Delete,
    /// <summary>Insert (Shift+Insert pastes).</summary>
    Insert,
    /// <summary>Left arrow.</summary>
    Left,
    /// <summary>Right arrow.</summary>
    Right,
    /// <summary>Up arrow.</summary>
    Up,
    /// <summary>Down arrow.</summary>
    Down,
    /// <summary>Home: caret to the start of a text input.</summary>
    Home,
    /// <summary>End: caret to the end of a text input.</summary>
    End,
    /// <summary>Page Up.</summary>
    PageUp,
    /// <summary>Page Down.</summary>
    PageDown,
    /// <summary>Left Shift.</summary>
    LeftShift,
    /// <summary>Right Shift.</summary>
    RightShift,
    /// <summary>Left Control.</summary>
    LeftControl,
    /// <summary>Right Control.</summary>
    RightControl,
    /// <summary>Left Alt.</summary>
    LeftAlt,
    /// <summary>Right Alt.</summary>
    RightAlt,
    /// <summary>The A key.</summary>
    A,
    /// <summary>The B key.</summary>
    B,
    /// <summary>The C key.</summary>
    C,
    /// <summary>The D key.</summary>
    D,
    /// <summary>The E key.</summary>
    E,
    /// <summary>The F key.</summary>
    F,
    /// <summary>The G key.</summary>
    G,
    /// <summary>The H key.</summary>
    H,
    /// <summary>The I key.</summary>
    I,
    /// <summary>The J key.</summary>
    J,
    /// <summary>The K key.</summary>
    K,
    /// <summary>The L key.</summary>
    L,
    /// <summary>The M key.</summary>
    M,
    /// <summary>The N key.</summary>
    N,
    /// <summary>The O key.</summary>
    O,
    /// <summary>The P key.</summary>
    P,
    /// <summary>The Q key.</summary>
    Q,
    /// <summary>The R key.</summary>
    R,
    /// <summary>The S key.</summary>
    S,
    /// <summary>The T key.</summary>
    T,
    /// <summary>The U key.</summary>
    U,
    /// <summary>The V key.</summary>
    V,
    /// <summary>The W key.</summary>
    W,
    /// <summary>The X key.</summary>
    X,
    /// <summary>The Y key.</summary>
    Y,
    /// <summary>The Z key.</summary>
    Z,
    /// <summary>The 0 key of the main row.</summary>
    D0,
    /// <summary>The 1 key of the main row.</summary>
    D1,
    /// <summary>The 2 key of the main row.</summary>
    D2,
    /// <summary>The 3 key of the main row.</summary>
    D3,
    /// <summary>The 4 key of the main row.</summary>
    D4,
    /// <summary>The 5 key of the main row.</summary>
    D5,
    /// <summary>The 6 key of the main row.</summary>
    D6,
    /// <summary>The 7 key of the main row.</summary>
    D7,
    /// <summary>The 8 key of the main row.</summary>
    D8,
    /// <summary>The 9 key of the main row.</summary>
    D9,
    /// <summary>Function key F1.</summary>
    F1,
    /// <summary>Function key F2.</summary>
    F2,
    /// <summary>Function key F3.</summary>
    F3,
    /// <summary>Function key F4.</summary>
    F4,
    /// <summary>Function key F5.</summary>
    F5,
    /// <summary>Function key F6.</summary>
    F6,
    /// <summary>Function key F7.</summary>
    F7,
    /// <summary>Function key F8.</summary>
    F8,
    /// <summary>Function key F9.</summary>
    F9,
    /// <summary>Function key F10.</summary>
    F10,
    /// <summary>Function key F11.</summary>
    F11,
    /// <summary>Function key F12.</summary>
    F12,
    /// <summary>A phone's or remote's back key, should a platform have one.</summary>
    Back,
}

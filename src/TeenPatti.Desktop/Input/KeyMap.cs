using Microsoft.Xna.Framework.Input;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Input;

/// <summary>The window's keys as the game's keys.</summary>
public static class KeyMap
{
    public static Key ToGame(Keys key) => key switch
    {
        Keys.Back => Key.Backspace,
        Keys.Enter => Key.Enter,
        Keys.Escape => Key.Escape,
        Keys.BrowserBack => Key.Back,
        >= Keys.A and <= Keys.Z => Key.A + (key - Keys.A),
        >= Keys.D0 and <= Keys.D9 => Key.D0 + (key - Keys.D0),
        >= Keys.NumPad0 and <= Keys.NumPad9 => Key.D0 + (key - Keys.NumPad0),
        >= Keys.F1 and <= Keys.F12 => Key.F1 + (key - Keys.F1),
        _ => Enum.TryParse<Key>(key.ToString(), out var k) ? k : Key.None,
    };

    /// <summary>F11, or Enter with Alt held: the window's own key for full screen, which the game never sees.</summary>
    public static bool IsFullScreenToggle(Keys key, bool alt) => key == Keys.F11 || (key == Keys.Enter && alt);
}

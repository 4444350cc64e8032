/*
 * Checks two pure functions: the translation of window keys to the game's keys, and the test for
 * the full-screen shortcut.
 */
using Microsoft.Xna.Framework.Input;
using TeenPatti.Desktop.Input;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Tests.Input;

public class KeyMapTests
{
    /// <summary>
    /// Names do not always match across the two enums: the window's Back is Backspace, while
    /// BrowserBack is the game's Back. Both 7 keys give D7, and a key the game has no use for gives
    /// None.
    /// </summary>
    [Theory]
    [InlineData(Keys.Back, Key.Backspace)]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.Home, Key.Home)]
    [InlineData(Keys.Enter, Key.Enter)]
    [InlineData(Keys.Left, Key.Left)]
    [InlineData(Keys.Right, Key.Right)]
    [InlineData(Keys.Delete, Key.Delete)]
    [InlineData(Keys.V, Key.V)]
    [InlineData(Keys.LeftControl, Key.LeftControl)]
    [InlineData(Keys.D7, Key.D7)]
    [InlineData(Keys.NumPad7, Key.D7)]
    [InlineData(Keys.F12, Key.F12)]
    [InlineData(Keys.BrowserBack, Key.Back)]
    [InlineData(Keys.VolumeUp, Key.None)]
    public void Window_keys_become_the_games_keys(Keys key, Key expected) => Assert.Equal(expected, KeyMap.ToGame(key));

    /// <summary>
    /// F11 toggles with or without alt, but Enter needs alt, as it otherwise stays an ordinary key.
    /// </summary>
    [Theory]
    [InlineData(Keys.F11, false, true)]
    [InlineData(Keys.F11, true, true)]
    [InlineData(Keys.Enter, true, true)]
    [InlineData(Keys.Enter, false, false)]
    [InlineData(Keys.F12, true, false)]
    public void F11_and_alt_enter_toggle_full_screen(Keys key, bool alt, bool toggles) =>
        Assert.Equal(toggles, KeyMap.IsFullScreenToggle(key, alt));
}

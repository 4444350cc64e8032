/*
 * Covers the player settings at two levels. The first test writes through one PlayerSettings and
 * reads through a second one built on the same MemoryPreferences, so a value kept only in the
 * object would fail. The second drives the settings panel with pointer and key input on a seated
 * local player's table, and compares both the stored values and the texts shown.
 */
using TeenPatti.Client.Settings;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Tests.Client.Table;

namespace TeenPatti.Tests.Client.Settings;

/// <summary>The settings in the preferences store, and the panel that changes them, through the input router on the table's layout.</summary>
public sealed class PlayerSettingsTests
{
    [Fact]
    public void Every_setting_round_trips_through_the_preferences_and_each_change_is_announced()
    {
        var preferences = new MemoryPreferences();
        var settings = new PlayerSettings(preferences);
        int changes = 0;
        settings.Changed += () => changes++;
        // An empty store gives the defaults: volume 80, the three switches off, no frame cap and
        // no window place.
        Assert.Equal((80, false, false, false, (int?)null), (settings.Volume, settings.Muted, settings.VideoAtStart, settings.FullScreen, settings.FrameCap));
        Assert.Null(settings.Window);

        settings.Volume = 30;
        settings.Muted = true;
        settings.VideoAtStart = true;
        settings.FullScreen = true;
        settings.FrameCap = 144;
        settings.Window = (10, 20, 1600, 900);

        var again = new PlayerSettings(preferences);
        Assert.Equal((30, true, true, true, (int?)144), (again.Volume, again.Muted, again.VideoAtStart, again.FullScreen, again.FrameCap));
        Assert.Equal((10, 20, 1600, 900), again.Window);
        // The raw entry is checked as well: the switch is stored under its key as the number 1.
        Assert.Equal(1, preferences.GetInt(PreferenceKeys.UseVideo));
        Assert.Equal(5, changes); // the window's own size is no change to apply
    }

    [Fact]
    public void The_tables_settings_button_opens_the_panel_whose_buttons_change_the_settings_and_escape_closes_it()
    {
        var f = new TableViewFixture();
        var me = f.Seated(2, new TeenPatti.Game.Records.PlayerData { NamePlayer = "Dev", IsLocalPlayer = true }, owner: 2);
        var controls = f.LocalControls(me);
        var settings = f.Context.Settings;
        var panel = controls.SettingsPanel!.Panel;
        string Label(string button) => panel.Find("Panel/" + button)!.GetComponentInChildren<Text>()!.Value;
        // Presses at the centre of the button's rectangle through the input router instead of
        // calling the button, so the layout must put it where a pointer reaches it.
        void Click(string path)
        {
            var button = f.Root.FindByName(path)!.GetComponent<Button>()!;
            var at = button.Element.WorldRect.Center;
            f.Input!.PointerDown(at);
            f.Input.PointerUp(at);
        }

        Assert.False(panel.ActiveInHierarchy);
        Click("ButtonSettings");
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("Volume 80", panel.Find("Panel/TextVolume")!.GetComponent<Text>()!.Value);

        // Two presses bring the volume from 80 to 60. The other buttons are pressed once each,
        // turning three switches on and moving the frame cap from none to 120. Muted reads as
        // "Sound: off" because that label tells the state of the sound, not of the mute.
        Click("PanelSettings/Panel/ButtonVolumeDown");
        Click("PanelSettings/Panel/ButtonVolumeDown");
        Click("PanelSettings/Panel/ButtonMute");
        Click("PanelSettings/Panel/ButtonVideo");
        Click("PanelSettings/Panel/ButtonFullScreen");
        Click("PanelSettings/Panel/ButtonFrameCap");
        Assert.Equal((60, true, true, true, (int?)120), (settings.Volume, settings.Muted, settings.VideoAtStart, settings.FullScreen, settings.FrameCap));
        Assert.Equal(["Volume 60", "Sound: off", "Video at start: on", "Full screen: on", "Frame cap: 120"],
            [panel.Find("Panel/TextVolume")!.GetComponent<Text>()!.Value, Label("ButtonMute"), Label("ButtonVideo"), Label("ButtonFullScreen"), Label("ButtonFrameCap")]);
        // Two more presses lead from 120 to 30; the value in between is not checked.
        Click("PanelSettings/Panel/ButtonFrameCap");
        Click("PanelSettings/Panel/ButtonFrameCap");
        Assert.Equal(30, settings.FrameCap);

        f.Input!.KeyDown(Key.Escape);
        f.Input.KeyUp(Key.Escape);
        f.Frames(1);
        Assert.False(panel.ActiveInHierarchy);
        Assert.Empty(f.Link.Names); // Escape closed the panel and did not leave the table
    }
}

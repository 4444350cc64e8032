using System.Globalization;
using TeenPatti.Client.Ads;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Settings;

/// <summary>
/// The settings panel of the lobby and the table (a copy of the "PanelSettings" template of
/// assets/screens/settings.json), opened by the screen's "ButtonSettings": volume, mute, the camera video at
/// start, full screen and the frame cap, each written to the preferences as it is pressed.
/// </summary>
public sealed class SettingsPanel
{
    public const string LayoutFileName = "settings.json";
    public const string PanelTemplate = "PanelSettings";
    public const string OpenButtonName = "ButtonSettings";
    public const int VolumeStep = 10;

    private readonly PlayerSettings _settings;
    private readonly Text _volume;
    private readonly Text _mute;
    private readonly Text _video;
    private readonly Text _fullScreen;
    private readonly Text _frameCap;
    private readonly int _defaultFrameCap;

    private SettingsPanel(Element panel, PlayerSettings settings, int defaultFrameCap)
    {
        Panel = panel;
        _settings = settings;
        _defaultFrameCap = defaultFrameCap;
        _volume = ScreenElements.Child<Text>(panel, "Panel/TextVolume");
        Bind("Panel/ButtonVolumeDown", () => settings.Volume -= VolumeStep);
        Bind("Panel/ButtonVolumeUp", () => settings.Volume += VolumeStep);
        _mute = Bind("Panel/ButtonMute", () => settings.Muted = !settings.Muted);
        _video = Bind("Panel/ButtonVideo", () => settings.VideoAtStart = !settings.VideoAtStart);
        _fullScreen = Bind("Panel/ButtonFullScreen", () => settings.FullScreen = !settings.FullScreen);
        _frameCap = Bind("Panel/ButtonFrameCap", NextFrameCap);
        ScreenElements.Child<Button>(panel, "Panel/ButtonClose").OnClick.AddListener(Hide);
        panel.AddComponent(new ClosesOnEscape(Hide));
        settings.Changed += Refresh;
        panel.SetActive(false);
    }

    public Element Panel { get; }

    public bool IsShown => Panel.ActiveInHierarchy;

    /// <summary>
    /// Puts the panel on <paramref name="screen"/> and wires its "ButtonSettings"; null when the screen has no
    /// such button. <paramref name="defaultFrameCap"/> is shown until the player picks one.
    /// </summary>
    public static SettingsPanel? Attach(Element screen, PlayerSettings settings, int defaultFrameCap = 60, LoadedLayout? layout = null)
    {
        if (screen.FindByName(OpenButtonName)?.GetComponent<Button>() is not { } open)
            return null;
        layout ??= LayoutFiles.Load(LayoutFileName);
        if (!layout.Templates.TryGetValue(PanelTemplate, out var template))
            throw new LayoutException(layout.Source, PanelTemplate, "the settings layout has no panel template");
        var panel = Element.Instantiate(template, screen);
        panel.Name = PanelTemplate;
        var settingsPanel = new SettingsPanel(panel, settings, defaultFrameCap);
        open.OnClick.AddListener(settingsPanel.Show);
        return settingsPanel;
    }

    public void Show()
    {
        Refresh();
        Panel.SetActive(true);
        Panel.SetAsLastSibling();
    }

    public void Hide() => Panel.SetActive(false);

    /// <summary>Stops following the settings: the screen is going.</summary>
    public void Detach() => _settings.Changed -= Refresh;

    private void NextFrameCap()
    {
        var caps = PlayerSettings.FrameCaps;
        int current = _settings.FrameCap ?? _defaultFrameCap;
        int next = caps.FirstOrDefault(c => c > current);
        _settings.FrameCap = next > 0 ? next : caps[0];
    }

    private void Refresh()
    {
        _volume.Value = "Volume " + _settings.Volume.ToString(CultureInfo.InvariantCulture);
        _mute.Value = "Sound: " + (_settings.Muted ? "off" : "on");
        _video.Value = "Video at start: " + (_settings.VideoAtStart ? "on" : "off");
        _fullScreen.Value = "Full screen: " + (_settings.FullScreen ? "on" : "off");
        _frameCap.Value = "Frame cap: " + (_settings.FrameCap ?? _defaultFrameCap).ToString(CultureInfo.InvariantCulture);
    }

    private Text Bind(string path, Action press)
    {
        var button = ScreenElements.Child<Button>(Panel, path);
        button.OnClick.AddListener(press);
        return ScreenElements.FirstText(button.Element);
    }
}

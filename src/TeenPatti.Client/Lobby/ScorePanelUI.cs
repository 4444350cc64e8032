using System.Globalization;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;
using TeenPatti.Client.Launch;
using TeenPatti.Client.Session;

namespace TeenPatti.Client.Lobby;

/// <summary>The profile card: level, name, balance and experience.</summary>
public sealed class ScorePanelUI
{
    private readonly Func<PlayerSave> _profile;

    public ScorePanelUI(Element panel, Element background, Func<PlayerSave> profile)
    {
        this.panel = panel;
        this.background = background;
        _profile = profile;
        background.GetComponent<Button>()?.OnClick.AddListener(OnBackgroundClicked);
    }

    public Element panel { get; }

    public Element background { get; }

    public void ShowIntegrate()
    {
        panel.SetActive(true);
        background.SetActive(true);
        var profile = _profile();
        int experience = profile.GetExp();
        Set("TextLevel", PlayerLevel.FromExperience(experience).ToString(CultureInfo.InvariantCulture));
        Set("TextName", profile.GetCurrentNamey());
        Set("TextEarnings", profile.GetCurrentMoney().ToString(CultureInfo.InvariantCulture));
        // As the card has always shown it: the experience points in the location and rank lines.
        Set("TextLocation", experience.ToString(CultureInfo.InvariantCulture));
        Set("TextRank", experience.ToString(CultureInfo.InvariantCulture));
    }

    public void OnBackgroundClicked()
    {
        panel.SetActive(false);
        background.SetActive(false);
    }

    private void Set(string child, string value)
    {
        var text = ScreenElements.Required<Text>(panel, child);
        text.Value = value;
        text.Color = Color.Black;
    }
}

/*
 * Shows the player's saved progress on a card and hides it again when the background is clicked.
 * The constructor finds the text fields once and hooks up the background's button; ShowIntegrate
 * then reads the profile and fills them. Nothing here refreshes the card while it is up, so later
 * changes appear at the next ShowIntegrate.
 */
using System.Globalization;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;

namespace TeenPatti.Client.Lobby;

/// <summary>The profile card: level, name, balance and experience.</summary>
public sealed class ScorePanelUI
{
    /// <summary>
    /// Called at each showing instead of holding one PlayerSave, so the card follows whichever
    /// profile the function returns then.
    /// </summary>
    private readonly Func<PlayerSave> _profile;
    private readonly Text _level;
    private readonly Text _name;
    private readonly Text _earnings;
    private readonly Text _location;
    private readonly Text _rank;

    public ScorePanelUI(Element panel, Element background, Func<PlayerSave> profile)
    {
        this.panel = panel;
        this.background = background;
        _profile = profile;
        // Each lookup throws a LayoutException when the element or its Text is missing, so
        // ShowIntegrate needs no null checks.
        _level = ScreenElements.Required<Text>(panel, "TextLevel");
        _name = ScreenElements.Required<Text>(panel, "TextName");
        _earnings = ScreenElements.Required<Text>(panel, "TextEarnings");
        _location = ScreenElements.Required<Text>(panel, "TextLocation");
        _rank = ScreenElements.Required<Text>(panel, "TextRank");
        // A background without a Button is accepted; the card then closes only through a direct
        // call to OnBackgroundClicked.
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
        // The level is computed from the experience points at each showing.
        Set(_level, PlayerLevel.FromExperience(experience).ToString(CultureInfo.InvariantCulture));
        Set(_name, profile.GetCurrentNamey());
        Set(_earnings, profile.GetCurrentMoney().ToString(CultureInfo.InvariantCulture));
        // As the card has always shown it: the experience points in the location and rank lines.
        Set(_location, experience.ToString(CultureInfo.InvariantCulture));
        Set(_rank, experience.ToString(CultureInfo.InvariantCulture));
    }

    public void OnBackgroundClicked()
    {
        panel.SetActive(false);
        background.SetActive(false);
    }

    /// <summary>
    /// Also forces the colour to black, overriding the layout's own.
    /// </summary>
    private static void Set(Text text, string value)
    {
        text.Value = value;
        text.Color = Color.Black;
    }
}

using TeenPatti.Client.Share;
using TeenPatti.Framework.Preferences;
using TeenPatti.Framework.UI;
using TeenPatti.Game.Profile;

namespace TeenPatti.Client.Lobby;

/// <summary>The result of the last game, with its share.</summary>
public sealed class PanelAfterGame
{
    private readonly Element _panel;
    /// <summary>
    /// Called at each use, so the panel follows whichever profile is current.
    /// </summary>
    private readonly Func<PlayerSave> _profile;
    private readonly IPreferences _preferences;
    private readonly IShare _share;
    private readonly string _pageUrl;
    private readonly Element? _copied;
    /// <summary>
    /// Hide leaves it set: reopening this panel keeps the first text even if the money has changed
    /// since.
    /// </summary>
    private bool _resultWritten;

    public PanelAfterGame(Element panel, Func<PlayerSave> profile, IPreferences preferences, IShare share, string pageUrl)
    {
        _panel = panel;
        _profile = profile;
        _preferences = preferences;
        _share = share;
        _pageUrl = pageUrl;
        textMoney = ScreenElements.Required<Text>(panel, "TextMoney");
        shareFB = ScreenElements.Required<Button>(panel, "ButtonShare");
        shareFB.OnClick.AddListener(ShareFacebook);
        // Optional, unlike the two above: without it a share still goes through, only without a
        // message.
        _copied = panel.Find("TextCopied");
    }

    public Text textMoney { get; }

    public Button shareFB { get; }

    public Element Element => _panel;

    public void Show()
    {
        // The result of the game just played is written at the first showing only.
        if (!_resultWritten)
            WriteResult();
        _copied?.SetActive(false);
        _panel.SetActive(true);
        _preferences.SetInt(PreferenceKeys.AfterGameShowAdCount, _preferences.GetInt(PreferenceKeys.AfterGameShowAdCount) + 1);
    }

    public void Hide() => _panel.SetActive(false);

    /// <summary>The result changed while the panel is up (a hand settled late): it is written again.</summary>
    public void Rewrite()
    {
        if (_panel.ActiveSelf)
            WriteResult();
    }

    private void WriteResult()
    {
        _resultWritten = true;
        var profile = _profile();
        textMoney.Value = profile.HandCalledOff ? AfterGameTexts.CalledOff : AfterGameTexts.ResultLine(Difference());
        profile.HandCalledOff = false;
    }

    /// <summary>Copies the result and the product's page to the clipboard and says so.</summary>
    public void ShareFacebook()
    {
        string text = AfterGameTexts.ShareDescription(Difference()) + " " + _pageUrl;
        bool copied = _share.Share(AfterGameTexts.ShareTitle, text);
        if (_copied is null)
            return;
        _copied.SetActive(true);
        if (_copied.GetComponent<Text>() is { } label)
            label.Value = copied ? "Copied to the clipboard" : "Could not copy";
    }

    private int Difference()
    {
        var profile = _profile();
        return AfterGameTexts.Difference(profile.GetCurrentMoney(), profile.GetMoneyBeforeGame());
    }
}

using TeenPatti.Framework.UI;

namespace TeenPatti.Client;

/// <summary>
/// A yes-or-no question on a screen's "PanelConfirm" (a Text and the buttons ButtonYes and ButtonNo under
/// "Panel"): Yes runs the asked action, No or Escape closes it and does nothing.
/// </summary>
public sealed class ConfirmPanel
{
    public const string PanelName = "PanelConfirm";

    private readonly Element _panel;
    private readonly Text _question;
    private Action? _onYes;

    private ConfirmPanel(Element panel)
    {
        _panel = panel;
        _question = ScreenElements.Child<Text>(panel, "Panel/Text");
        ScreenElements.Child<Button>(panel, "Panel/ButtonYes").OnClick.AddListener(OnYes);
        ScreenElements.Child<Button>(panel, "Panel/ButtonNo").OnClick.AddListener(Close);
        panel.AddComponent(new ClosesOnEscape(Close));
        panel.SetActive(false);
    }

    /// <summary>The screen's confirmation panel, or null when its layout has none.</summary>
    public static ConfirmPanel? Find(Element screen) =>
        screen.FindByName(PanelName) is { } panel ? new ConfirmPanel(panel) : null;

    public bool IsOpen => _panel.ActiveInHierarchy;

    /// <summary>The question the panel shows now.</summary>
    public string Question => _question.Value;

    /// <summary>Shows <paramref name="question"/>; <paramref name="yes"/> runs when the player answers Yes.</summary>
    public void Ask(string question, Action yes)
    {
        _question.Value = question;
        _onYes = yes;
        _panel.SetActive(true);
        _panel.SetAsLastSibling();
    }

    public void Close()
    {
        _onYes = null;
        _panel.SetActive(false);
    }

    private void OnYes()
    {
        var yes = _onYes;
        Close();
        yes?.Invoke();
    }
}

/*
 * Implements a client's local controls without any screen: a call only leaves its trace in a list,
 * a counter or a flag, which a test reads afterwards. Nothing here is ever cleared, so the records
 * run over all hands played.
 */
using TeenPatti.Game.Table;

namespace TeenPatti.Tests.Game.Table;

/// <summary>Local controls that only write down what the receivers asked of them.</summary>
internal sealed class RecordingControls : ILocalControls
{
    /// <summary>
    /// Holds method names in call order. TextCurrebyBoot and SetTextMoneyTopBar add their argument
    /// after a space, as in "TextCurrebyBoot 200". Chat and info texts go to their own lists
    /// instead.
    /// </summary>
    public List<string> Calls { get; } = new();
    public List<(string Line, int Order)> Chat { get; } = new();
    public List<string> InfoTexts { get; } = new();
    /// <summary>
    /// Keeps the argument of the latest ActivateAllButtons call, and deactivating the buttons does
    /// not reset it.
    /// </summary>
    public bool ShowOption { get; private set; }
    public int SideShowPrompts { get; private set; }

    public void ActivateAllButtons(bool changeToShowButton)
    {
        ShowOption = changeToShowButton;
        Calls.Add(nameof(ActivateAllButtons));
    }

    public void DeactivateAllButtons() => Calls.Add(nameof(DeactivateAllButtons));
    public void AB_ActivateAllButtons(bool flag, int step) => Calls.Add(nameof(AB_ActivateAllButtons));
    public void SeenCardText() => Calls.Add(nameof(SeenCardText));
    public void TextShowButtonToSeen() => Calls.Add(nameof(TextShowButtonToSeen));
    public void TextCurrebyBoot(int _boot) => Calls.Add(nameof(TextCurrebyBoot) + " " + _boot);
    public void SetLocalInfoText(string _text) => InfoTexts.Add(_text);

    public void StarSideShow(string askedBy)
    {
        SideShowPrompts++;
        Calls.Add(nameof(StarSideShow));
    }

    public void NewChatText(string _textAdd, int uiOrder) => Chat.Add((_textAdd, uiOrder));
    public void SetTextMoneyTopBar(string _text) => Calls.Add(nameof(SetTextMoneyTopBar) + " " + _text);
    public void SetJoker(string jokerStr) => Calls.Add(nameof(SetJoker));
    public void SetAndar(string andarStr) => Calls.Add(nameof(SetAndar));
    public void SetBahar(string baharStr) => Calls.Add(nameof(SetBahar));
}

namespace TeenPatti.Game.Table;

/// <summary>What the receivers do to the local player's controls.</summary>
public interface ILocalControls
{
    void ActivateAllButtons(bool changeToShowButton);
    void DeactivateAllButtons();
    void AB_ActivateAllButtons(bool flag, int step);
    void SeenCardText();
    void TextShowButtonToSeen();
    void TextCurrebyBoot(int _boot);
    void SetLocalInfoText(string _text);
    /// <summary>The local player is asked for a side show by the player named <paramref name="askedBy"/>.</summary>
    void StarSideShow(string askedBy);
    void NewChatText(string _textAdd, int uiOrder);
    void SetTextMoneyTopBar(string _text);
    void SetJoker(string jokerStr);
    void SetAndar(string andarStr);
    void SetBahar(string baharStr);
}

using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

/// <summary>What the receivers and the engine do to a seat view.</summary>
public interface ISeatView
{
    string Name { get; }
    int IdOrder { get; }
    bool IsFull { get; }
    void SetIsFull(bool value);
    void EnableSlot(int p_slotIndex);
    void Init(PlayerManagerPun _currentPlayer);
    void ClearUI();
    void ClearCards();
    void ReloadUI();
    void SetPacked();
    void SetInfoBlind(bool isSeen);
    void SetInfoEmpty();
    void SetSittingOut();

    /// <summary>The seat's player lost his link and may come back: shown "Reconnecting...".</summary>
    void SetReconnecting();
    void SetWinText();
    void SetCardCombinationText(eCombination _combination);
    void SetCard(CardData card, int numCard, bool staticCard);
    void GiveTextMoney(eTable tableType, int currentMoney, int giveMoney, int result, int newValue);
    void WinTextMoney(int currentMoney, int giveMovey);
    void EndAndarBaharGame(int result);
    void SetCurrentStep();
    void StopStep();
}

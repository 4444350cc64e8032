using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

/// <summary>
/// What the table engine tells the views, as it happens. Events about a player's seat go to whatever seat view
/// shows him; the Controls events come only for the local human's own player.
/// </summary>
public interface ITableEvents
{
    // ---- the table
    void VariantChosen(eTable table);
    void TableOpened();

    /// <summary>The seat with this order is to be shown at place 2, the others around it.</summary>
    void SeatsTurned(int seatOrder);

    void SeatTaken(int seatIndex, bool taken);

    /// <summary>A seat nobody holds after a handover is shown empty.</summary>
    void EmptySeatCleared(int seatIndex);

    void GlobalInfoCleared();
    void TableDataShown(TableInfo limits, int pot);
    void PotShown(int pot);
    void GlobalInfoShown(string text);
    void JokerDealt(string joker);

    /// <summary>The latest Andar and/or Bahar card; an empty side keeps its picture.</summary>
    void AndarBaharDealt(string andar, string bahar);

    // ---- a player's seat
    void SeatBound(PlayerManagerPun player, string seatName);
    void SeatCleared(PlayerManagerPun player);
    void SeatReloaded(PlayerManagerPun player);
    void SeatSittingOut(PlayerManagerPun player);

    /// <summary>The seat's player lost his link and may come back.</summary>
    void SeatReconnecting(PlayerManagerPun player);
    void BlindShown(PlayerManagerPun player, bool seen);
    void SeatWaiting(PlayerManagerPun player);
    void Packed(PlayerManagerPun player);
    void CardDealt(PlayerManagerPun player, CardData card, int position);

    /// <summary>The player's cards are face up now, with their combination.</summary>
    void CardsShown(PlayerManagerPun player);

    void MoneyGiven(PlayerManagerPun player, eTable table, int money, int given, int result, int sideTotal);
    void PotWon(PlayerManagerPun player, int money, int pot);
    void AndarBaharPaid(PlayerManagerPun player, int result);
    void TurnStarted(PlayerManagerPun player);
    void TurnStopped(PlayerManagerPun player);

    // ---- the local human's controls
    /// <summary>The local human's player was made; true when he has controls on this client.</summary>
    bool LocalPlayerCreated(PlayerManagerPun player);
    void ControlsTurnStarted(PlayerManagerPun player, bool canShow, int boot);
    void ControlsTurnEnded(PlayerManagerPun player);
    void ControlsHandStarted(PlayerManagerPun player);
    void ControlsRoundCleared(PlayerManagerPun player);
    void ControlsCardsSeen(PlayerManagerPun player);
    void ControlsInfo(PlayerManagerPun player, string text);
    void ControlsMoney(PlayerManagerPun player, int money);
    void ControlsSideShowAsked(PlayerManagerPun player, string askedBy);
    void ControlsChat(PlayerManagerPun player, string text, int seatOrder);
    void ControlsBettingOpened(PlayerManagerPun player, int step);
}

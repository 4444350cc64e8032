/*
 * Discards what a table reports to its views, so that play can run with no screen attached. The
 * event methods have empty bodies and return at once; the one answer given back is the false from
 * LocalPlayerCreated. The object has no instance fields, so a single one can serve several tables
 * at the same time without mixing them up.
 */
using TeenPatti.Game.Net;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

/// <summary>The events of a table nobody looks at (the engine alone, the simulator's fast mode).</summary>
public sealed class NoTableEvents : ITableEvents
{
    public static readonly NoTableEvents Instance = new();

    /// <summary>
    /// Private, so outside code cannot build a second object and has to go through Instance.
    /// </summary>
    private NoTableEvents()
    {
    }

    public void VariantChosen(eTable table) { }

    public void TableOpened() { }

    public void SeatsTurned(int seatOrder) { }

    public void SeatTaken(int seatIndex, bool taken) { }

    public void EmptySeatCleared(int seatIndex) { }

    public void GlobalInfoCleared() { }

    public void TableDataShown(TableInfo limits, int pot) { }

    public void PotShown(int pot) { }

    public void GlobalInfoShown(string text) { }

    public void JokerDealt(string joker) { }

    public void AndarBaharDealt(string andar, string bahar) { }

    public void SeatBound(PlayerManagerPun player, string seatName) { }

    public void SeatCleared(PlayerManagerPun player) { }

    public void SeatReloaded(PlayerManagerPun player) { }

    public void BlindShown(PlayerManagerPun player, bool seen) { }

    public void SeatWaiting(PlayerManagerPun player) { }

    public void Packed(PlayerManagerPun player) { }

    public void CardDealt(PlayerManagerPun player, CardData card, int position) { }

    public void CardsShown(PlayerManagerPun player) { }

    /// <summary>
    /// The amounts come in by value and nothing is returned, so ignoring them leaves the player's
    /// record as it was before the call.
    /// </summary>
    public void MoneyGiven(PlayerManagerPun player, eTable table, int money, int given, int result, int sideTotal) { }

    public void PotWon(PlayerManagerPun player, int money, int pot) { }

    public void AndarBaharPaid(PlayerManagerPun player, int result) { }

    /// <summary>
    /// No timer starts here and nothing calls back, so the end of a turn has to come from somewhere
    /// other than the view.
    /// </summary>
    public void TurnStarted(PlayerManagerPun player) { }

    public void TurnStopped(PlayerManagerPun player) { }

    /// <summary>
    /// False says that the local human has no controls on this client. Returning true would claim
    /// controls that were never made, while the Controls events below still did nothing.
    /// </summary>
    public bool LocalPlayerCreated(PlayerManagerPun player) => false;

    public void ControlsTurnStarted(PlayerManagerPun player, bool canShow, int boot) { }

    public void ControlsTurnEnded(PlayerManagerPun player) { }

    public void ControlsHandStarted(PlayerManagerPun player) { }

    public void ControlsRoundCleared(PlayerManagerPun player) { }

    public void ControlsCardsSeen(PlayerManagerPun player) { }

    public void ControlsInfo(PlayerManagerPun player, string text) { }

    public void ControlsMoney(PlayerManagerPun player, int money) { }

    public void ControlsSideShowAsked(PlayerManagerPun player) { }

    public void ControlsChat(PlayerManagerPun player, string text, int seatOrder) { }

    public void ControlsBettingOpened(PlayerManagerPun player, int step) { }
}

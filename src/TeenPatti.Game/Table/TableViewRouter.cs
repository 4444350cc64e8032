using Microsoft.Extensions.Logging;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

/// <summary>
/// Routes the table engine's events to the views of one client: each player's seat view, the local human's
/// controls, the table texts and the screen. Without a screen only the controls get anything.
/// </summary>
public sealed class TableViewRouter : ITableEvents
{
    private readonly ITableScreen? _screen;
    private readonly ITableTexts? _texts;
    private readonly Func<PlayerManagerPun, ILocalControls?>? _controlsFactory;
    private readonly ILogger _log;
    private readonly Dictionary<PlayerManagerPun, ISeatView> _seatViews = new();
    private readonly Dictionary<PlayerManagerPun, ILocalControls> _controls = new();
    private PlayerManagerPun? _local;

    /// <param name="screen">The drawn table, or null on a client whose table is not drawn.</param>
    /// <param name="controls">Makes the local player's controls in place of the screen's, when given.</param>
    /// <param name="log">Where a missing seat view is reported.</param>
    public TableViewRouter(ITableScreen? screen, Func<PlayerManagerPun, ILocalControls?>? controls, ILogger log)
    {
        _screen = screen;
        _texts = screen?.Hud;
        _controlsFactory = controls;
        _log = log;
    }

    /// <summary>The seat view that shows a player, if any.</summary>
    public ISeatView? SeatViewOf(PlayerManagerPun player) => _seatViews.GetValueOrDefault(player);

    /// <summary>The controls of the local human's player, if any.</summary>
    public ILocalControls? ControlsOf(PlayerManagerPun player) => _controls.GetValueOrDefault(player);

    /// <summary>Shows a player in a seat view without the engine's word (views under test).</summary>
    public void Bind(PlayerManagerPun player, ISeatView view)
    {
        _seatViews[player] = view;
        player.TakeSeatName(view.Name);
    }

    /// <summary>Gives a player controls without the engine's word (views under test).</summary>
    public void Bind(PlayerManagerPun player, ILocalControls controls)
    {
        _controls[player] = controls;
        player.managerMain.HasLocalControls = true;
    }

    /// <summary>The seat names and orders of the screen's seat views, for the engine's seats.</summary>
    public IReadOnlyList<(string Name, int IdOrder)>? SeatLayout()
    {
        if (_screen is null) return null;
        var seats = new (string, int)[TableSeat.SeatCount];
        for (int i = 0; i < seats.Length; i++)
        {
            var view = _screen.Seat(i);
            seats[i] = (view.Name, view.IdOrder);
        }
        return seats;
    }

    /// <summary>Steps from p to 2, adding one and wrapping from 4 to 0.</summary>
    internal static int StepsToPlaceTwo(int p) => ((2 - p) % 5 + 5) % 5;

    /// <summary>The place each seat view is drawn at when the seat <paramref name="p"/> is turned to place 2.</summary>
    internal static int PlaceOf(int seatIndex, int p) => (StepsToPlaceTwo(p) + seatIndex) % 5;

    // ---- the table

    public void VariantChosen(eTable table) => _screen?.ApplyVariant(table);

    public void TableOpened() => _screen?.ShowShareButton();

    public void SeatsTurned(int seatOrder)
    {
        if (_screen is null) return;
        for (int i = 0; i < TableSeat.SeatCount; i++) _screen.PlaceSeat(i, PlaceOf(i, seatOrder));
    }

    public void SeatTaken(int seatIndex, bool taken) => _screen?.Seat(seatIndex).SetIsFull(taken);

    public void EmptySeatCleared(int seatIndex) => _screen?.Seat(seatIndex).ClearUI();

    public void GlobalInfoCleared() => _texts?.ClearTextGlobalInfo();

    public void TableDataShown(TableInfo limits, int pot)
    {
        if (_texts is null) return;
        _texts.ShowLimits(limits);
        _texts.TotalBoot(pot.ToString());
    }

    public void PotShown(int pot) => _texts?.TotalBoot(pot.ToString());

    public void GlobalInfoShown(string text) => _texts?.SetTextGlobalInfo(text);

    public void JokerDealt(string joker) => LocalControls()?.SetJoker(joker);

    public void AndarBaharDealt(string andar, string bahar)
    {
        var controls = LocalControls();
        if (controls is null) return;
        if (!string.IsNullOrEmpty(andar)) controls.SetAndar(andar);
        if (!string.IsNullOrEmpty(bahar)) controls.SetBahar(bahar);
    }

    private ILocalControls? LocalControls() => _local is null ? null : ControlsOf(_local);

    // ---- a player's seat

    public void SeatBound(PlayerManagerPun player, string seatName)
    {
        if (_screen is null || _seatViews.ContainsKey(player)) return;
        var view = _screen.FindSeatView(seatName);
        if (view is null)
        {
            _log.LogWarning("Error! Didn't find myUI for this player!");
            return;
        }
        _seatViews[player] = view;
        view.Init(player);
    }

    public void SeatCleared(PlayerManagerPun player) => SeatViewOf(player)?.ClearUI();

    public void SeatReloaded(PlayerManagerPun player) => SeatViewOf(player)?.ReloadUI();

    public void SeatSittingOut(PlayerManagerPun player) => SeatViewOf(player)?.SetSittingOut();

    public void SeatReconnecting(PlayerManagerPun player) => SeatViewOf(player)?.SetReconnecting();

    public void BlindShown(PlayerManagerPun player, bool seen) => SeatViewOf(player)?.SetInfoBlind(seen);

    public void SeatWaiting(PlayerManagerPun player) => SeatViewOf(player)?.SetInfoEmpty();

    public void Packed(PlayerManagerPun player) => SeatViewOf(player)?.SetPacked();

    public void CardDealt(PlayerManagerPun player, CardData card, int position) => SeatViewOf(player)?.SetCard(card, position, false);

    public void CardsShown(PlayerManagerPun player)
    {
        var view = SeatViewOf(player);
        if (view is null) return;
        var cards = player.playerData.currentCards;
        for (int i = 0; i < cards.Length; i++) view.SetCard(cards[i], i, false);
        view.SetCardCombinationText(player.playerData.currentCombination);
    }

    public void MoneyGiven(PlayerManagerPun player, eTable table, int money, int given, int result, int sideTotal) =>
        SeatViewOf(player)?.GiveTextMoney(table, money, given, result, sideTotal);

    public void PotWon(PlayerManagerPun player, int money, int pot)
    {
        var view = SeatViewOf(player);
        if (view is null) return;
        view.SetWinText();
        view.ClearCards();
        view.WinTextMoney(money, pot);
    }

    public void AndarBaharPaid(PlayerManagerPun player, int result) => SeatViewOf(player)?.EndAndarBaharGame(result);

    public void TurnStarted(PlayerManagerPun player) => SeatViewOf(player)?.SetCurrentStep();

    public void TurnStopped(PlayerManagerPun player) => SeatViewOf(player)?.StopStep();

    // ---- the local human's controls

    public bool LocalPlayerCreated(PlayerManagerPun player)
    {
        _local = player;
        _screen?.ApplyTableBackground(player.managerMain.typeTable);
        var controls = _controlsFactory is not null ? _controlsFactory(player) : _screen?.CreateLocalControls(player);
        if (controls is null) return false;
        _controls[player] = controls;
        controls.SetTextMoneyTopBar(player.playerData.Money.ToString());
        return true;
    }

    public void ControlsTurnStarted(PlayerManagerPun player, bool canShow, int boot)
    {
        if (ControlsOf(player) is not { } controls) return;
        controls.ActivateAllButtons(canShow);
        controls.TextCurrebyBoot(boot);
    }

    public void ControlsTurnEnded(PlayerManagerPun player)
    {
        if (ControlsOf(player) is not { } controls) return;
        controls.DeactivateAllButtons();
        controls.AB_ActivateAllButtons(false, 0);
    }

    public void ControlsHandStarted(PlayerManagerPun player) => ControlsOf(player)?.TextShowButtonToSeen();

    public void ControlsRoundCleared(PlayerManagerPun player)
    {
        if (ControlsOf(player) is not { } controls) return;
        controls.AB_ActivateAllButtons(false, 0);
        controls.SetAndar("");
        controls.SetBahar("");
        controls.SetJoker("");
    }

    public void ControlsCardsSeen(PlayerManagerPun player) => ControlsOf(player)?.SeenCardText();

    public void ControlsInfo(PlayerManagerPun player, string text) => ControlsOf(player)?.SetLocalInfoText(text);

    public void ControlsMoney(PlayerManagerPun player, int money) =>
        ControlsOf(player)?.SetTextMoneyTopBar(money.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void ControlsSideShowAsked(PlayerManagerPun player, string askedBy) => ControlsOf(player)?.StarSideShow(askedBy);

    public void ControlsChat(PlayerManagerPun player, string text, int seatOrder) => ControlsOf(player)?.NewChatText(text, seatOrder);

    public void ControlsBettingOpened(PlayerManagerPun player, int step) => ControlsOf(player)?.AB_ActivateAllButtons(true, step);
}

using System.Globalization;
using Microsoft.Extensions.Logging;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

public sealed partial class PlayerManagerPun
{
    /// <summary>Shown on the refused participant's own client when the table turns a bet down.</summary>
    public const string NotEnoughCoinsMessage = "Not enough coins";

    /// <summary>
    /// Whether this client has seen the participant's round paid out ("EndAndarBaharGame") since its last betting
    /// step opened. Every client derives it from the same calls; a new master gives back the bets of a round that
    /// was not settled. The new master is the client that has been in the room longest, so it saw the start of any
    /// round a remaining participant bet in.
    /// </summary>
    public bool AndarBaharSettled { get; private set; } = true;

    /// <summary>The round's net for the participant once it is paid: the winning side's total minus the other's.</summary>
    public static int AndarBaharNet(int result, int andarBet, int baharBet) => result switch
    {
        > 0 => SaturatingMath.Subtract(andarBet, baharBet),
        < 0 => SaturatingMath.Subtract(baharBet, andarBet),
        _ => 0,
    };

    /// <summary>"FirstBet": a betting step begins; everybody bets at once, each on its own client.</summary>
    internal void FirstBet(int gameStep)
    {
        _log.LogDebug("-------------------------------------- [{Name}] --------------------------------------", playerData.NamePlayer);
        playerData.step++;
        playerData.IsFinished = false;
        AndarBaharSettled = false;
        // Andar Bahar tables get no bots, so only a human's own client has anything to enable.
        if (IsMine) _events.ControlsBettingOpened(this, gameStep);
        _events.TurnStopped(this);
        _events.TurnStarted(this);
    }

    /// <summary>"FinishedTurn": the turn ends everywhere; the master books the bet.</summary>
    internal void FinishedTurn(int result, int add, int andar, int bahar)
    {
        StopStep();
        if (IsMaster) managerMain.FinishedTurn(this, result, add, andar, bahar);
    }

    /// <summary>
    /// "EndAndarBaharGame", as the service delivers it: the winning side's bets are paid twice; the owner sees the
    /// round's net and saves it.
    /// </summary>
    internal void EndAndarBaharGame(int result)
    {
        if (result != 0) managerMain.AndarBaharPaidResult = result;
        _log.LogDebug("-------------------------------------- [{Name}] --------------------------------------", playerData.NamePlayer);
        playerData.step++;
        playerData.IsFinished = true;
        AndarBaharSettled = true;
        if (result > 0) playerData.Money = SaturatingMath.Add(playerData.Money, SaturatingMath.Multiply(playerData.AndarBet, 2));
        else if (result < 0) playerData.Money = SaturatingMath.Add(playerData.Money, SaturatingMath.Multiply(playerData.BaharBet, 2));
        int net = AndarBaharNet(result, playerData.AndarBet, playerData.BaharBet);
        _events.AndarBaharPaid(this, result);
        if (!IsMine) return;
        _handStakes = 0;
        string amount = net.ToString(CultureInfo.InvariantCulture);
        _events.ControlsInfo(this, net > 0 ? "Win: " + amount : "Lose: " + amount);
        _events.ControlsMoney(this, playerData.Money);
        _playerSave?.SaveNewMoney(playerData.Money);
    }

    /// <summary>"SkipBetByServer": the table refused a bet larger than the money; the participant is told why.</summary>
    internal void SkipBetByServer()
    {
        if (IsMine) _events.ControlsInfo(this, NotEnoughCoinsMessage);
    }
}

using System.Collections;
using Microsoft.Extensions.Logging;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Table;

/// <summary>
/// The Andar Bahar round on the master client: the joker card, two betting steps in which every participant bets
/// for itself against the table, the matching deal and the payout, then the next round five seconds later. Bets,
/// refunds and payouts change money on every client, the master's too, only as the service delivers them.
/// </summary>
public sealed partial class TableEngine
{
    /// <summary>Side values in the Andar Bahar calls.</summary>
    public const int AndarSide = 1, BaharSide = -1, NoSide = 0;

    /// <summary>Seconds from the first seating to the first round, and from a result to the next round.</summary>
    public const double AndarBaharStartSeconds = 3, AndarBaharNextRoundSeconds = 5;

    private const string GrabJokerCardName = nameof(GrabJokerCard);
    private const string GetJokerName = nameof(GetJoker);
    private const string FindJokerCardName = nameof(_FindJokerCard);

    /// <summary>Master client: a round has begun, every participant in the list dealt in.</summary>
    public event Action? AndarBaharRoundStarted;

    /// <summary>Master client: one participant's bet (or skip) was booked, with the side and the amount taken.</summary>
    public event Action<PlayerManagerPun, int, int>? AndarBaharBetBooked;

    /// <summary>Master client: a round ended with this result (1 Andar, -1 Bahar) and the service delivered its payouts.</summary>
    public event Action<int>? AndarBaharRoundEnded;

    /// <summary>Master client: a round the previous master left unfinished was called off and its bets given back.</summary>
    public event Action? AndarBaharRoundRefunded;

    /// <summary>Master client: the participants whose bet (or skip) this master booked in the open betting step.</summary>
    private readonly HashSet<int> _bookedThisStep = new();

    /// <summary>
    /// The result of the round's payouts as this client has been delivered them, 0 before any: an heir pays the
    /// rest of a round by it instead of calling the round off.
    /// </summary>
    public int AndarBaharPaidResult { get; internal set; }

    /// <summary>Master client: seated while no round runs, so rounds start three seconds later.</summary>
    private void StartAndarBaharPlay()
    {
        if (players.Count == 0) return;
        managerInfo.isStartedGame = true;
        _scheduler.CancelInvoke(this, GrabJokerCardName);
        _scheduler.Invoke(this, GrabJokerCardName, AndarBaharStartSeconds, GrabJokerCard);
        SendSyncRoom();
    }

    /// <summary>Starts a round: everybody is dealt in; a participant who cannot cover the boot keeps the table idle.</summary>
    public void GrabJokerCard()
    {
        if (!_room.IsMasterClient) return;
        if (WaitWhileSilent(GrabJokerCardName, GrabJokerCard)) return;
        foreach (var p in players.ToArray())
            if (!p.IsDestroyed) p.RPC(RemoteCalls.SetInGameViaServer);
        if (players.Count == 0)
        {
            managerInfo.isStartedGame = false;
            SendSyncRoom();
            return;
        }
        foreach (var p in players)
        {
            if (p.playerData.Money <= tableInfo.startBoot)
            {
                _log.LogInformation("[{0}]: {1} coins, no round starts", p.playerData.NamePlayer, p.playerData.Money);
                managerInfo.isStartedGame = false;
                SendSyncRoom();
                return;
            }
        }
        managerInfo.isStartedGame = true;
        deckManager.NewDeck(typeTable);
        // Only the latest cards are ever shown; the lists start afresh with the deck so the round state stays small.
        managerInfo.AndarCards = new List<CardData>();
        managerInfo.BaharCards = new List<CardData>();
        AndarBaharRoundStarted?.Invoke();
        _scheduler.StopCoroutine(this, GetJokerName);
        _scheduler.StartCoroutine(this, GetJokerName, GetJoker());
    }

    /// <summary>Deals the joker card and opens the first betting step.</summary>
    private IEnumerator GetJoker()
    {
        managerInfo.CurrentGameStep = 0;
        SendSyncRoom();
        yield return new WaitForSeconds(1);
        while (_room.LinkSilent) yield return new WaitForSeconds(SilentRecheckSeconds);
        if (!_room.IsMasterClient) yield break;
        managerInfo.JokerCard = DrawOpenCard();
        SendOnController(RemoteCalls.DealJoker, WireJson.Serialize(managerInfo.JokerCard));
        SendSyncRoom();
        yield return new WaitForSeconds(1);
        while (_room.LinkSilent) yield return new WaitForSeconds(SilentRecheckSeconds);
        if (!_room.IsMasterClient) yield break;
        OpenBettingStep(1);
    }

    private void OpenBettingStep(int step)
    {
        managerInfo.CurrentGameStep = step;
        _bookedThisStep.Clear();
        SendSyncRoom();
        foreach (var p in players.ToArray())
        {
            if (!p.IsDestroyed && p.playerData.playerType == ePlayerType.PlayerStartGame)
                p.RPC(RemoteCalls.FirstBet, step);
        }
        // Nobody left to wait for (everybody dealt in has gone): the step is over at once.
        CheckBettingStepOver();
    }

    /// <summary>
    /// Books one participant's bet or skip. Only a participant dealt into the round may bet, once per step; the
    /// side totals are the engine's own copies, so a sender cannot inflate what it is later paid. The bet is taken
    /// as the service delivers it; the step closes once every booked bet has come back.
    /// </summary>
    public void FinishedTurn(PlayerManagerPun player, int result, int add, int andar, int bahar)
    {
        var data = player.playerData;
        _log.LogInformation("[{0}]: Finished bet {1} {2} {3} {4}", data.NamePlayer, result, add, andar, bahar);
        if (typeTable != eTable.AndarBahar || !_room.IsMasterClient) return;
        if (managerInfo.CurrentGameStep is not (1 or 2) || !players.Contains(player)
            || data.playerType != ePlayerType.PlayerStartGame || data.IsFinished || !_bookedThisStep.Add(player.ViewId))
        {
            _log.LogWarning("[{0}]: bet outside its betting step, dropped", data.NamePlayer);
            return;
        }
        int side = NoSide, amount = 0, total = 0;
        if (data.Money < add)
        {
            _log.LogInformation("not money => skip bet");
            player.RPC(RemoteCalls.SkipBetByServer);
        }
        else if (result != 0 && add <= 0)
        {
            _log.LogWarning("[{0}]: bet of {1}, booked as a skip", data.NamePlayer, add);
        }
        else if (result > 0)
        {
            (side, amount, total) = (AndarSide, add, data.AndarBet);
        }
        else if (result < 0)
        {
            (side, amount, total) = (BaharSide, add, data.BaharBet);
        }
        if (side != NoSide && (andar != data.AndarBet || bahar != data.BaharBet))
            _log.LogWarning("[{0}]: sent totals {1}/{2}, the table holds {3}/{4}", data.NamePlayer, andar, bahar, data.AndarBet, data.BaharBet);
        MoneyPlayerToTable(player, amount, side, total);
        AndarBaharBetBooked?.Invoke(player, side, amount);
        CheckBettingStepOver();
    }

    /// <summary>
    /// Closes the betting step once every participant dealt in has a booked bet the service has delivered (its money
    /// taken everywhere); leavers are out of the list.
    /// </summary>
    private void CheckBettingStepOver()
    {
        if (!_room.IsMasterClient || !managerInfo.isStartedGame) return;
        int step = managerInfo.CurrentGameStep;
        if (step is not (1 or 2)) return;
        foreach (var p in players)
        {
            if (!p.IsDestroyed && p.playerData.playerType == ePlayerType.PlayerStartGame
                && (!p.playerData.IsFinished || !_bookedThisStep.Contains(p.ViewId)))
            {
                return;
            }
        }

        if (step == 1)
        {
            GrabAndarBaharCard();
        }
        else
        {
            // Set before the routine's first wait: a leave in that second must not start it twice.
            managerInfo.CurrentGameStep = 3;
            _scheduler.StopCoroutine(this, FindJokerCardName);
            _scheduler.StartCoroutine(this, FindJokerCardName, _FindJokerCard());
        }
    }

    /// <summary>One card to Andar and one to Bahar, not compared with the joker card; then the second betting step.</summary>
    public void GrabAndarBaharCard()
    {
        managerInfo.CurrentGameStep = 2;
        var andar = DrawOpenCard();
        managerInfo.AndarCards ??= new List<CardData>();
        managerInfo.AndarCards.Add(andar);
        var bahar = DrawOpenCard();
        managerInfo.BaharCards ??= new List<CardData>();
        managerInfo.BaharCards.Add(bahar);
        SendOnController(RemoteCalls.DealJoker, WireJson.Serialize(managerInfo.JokerCard));
        SendOnController(RemoteCalls.DealAndarBahar, WireJson.Serialize(andar), WireJson.Serialize(bahar));
        OpenBettingStep(2);
    }

    /// <summary>The matching deal, Andar first, one card a second, until a card has the joker card's rank.</summary>
    private IEnumerator _FindJokerCard()
    {
        managerInfo.CurrentGameStep = 3;
        SendSyncRoom();
        yield return new WaitForSeconds(1);
        int result;
        while (true)
        {
            while (_room.LinkSilent) yield return new WaitForSeconds(SilentRecheckSeconds);
            if (!_room.IsMasterClient) yield break;
            if (DealMatchingCard(AndarSide))
            {
                result = AndarSide;
                break;
            }
            yield return new WaitForSeconds(1);
            while (_room.LinkSilent) yield return new WaitForSeconds(SilentRecheckSeconds);
            if (!_room.IsMasterClient) yield break;
            if (DealMatchingCard(BaharSide))
            {
                result = BaharSide;
                break;
            }
            yield return new WaitForSeconds(1);
        }
        // No round-state update here: the piles of a long deal would not fit one message, and a successor calls a
        // round off by the participants' records, not by the cards.
        foreach (var p in players.ToArray())
        {
            if (!p.IsDestroyed && p.playerData.playerType == ePlayerType.PlayerStartGame)
                p.RPC(RemoteCalls.EndAndarBaharGame, result);
        }
        SendOnController(RemoteCalls.EndAndarBaharRound, result);

        _scheduler.CancelInvoke(this, GrabJokerCardName);
        _scheduler.Invoke(this, GrabJokerCardName, AndarBaharNextRoundSeconds, GrabJokerCard);
    }

    /// <summary>Deals one card to a side; true when it has the joker card's rank (suits do not matter).</summary>
    private bool DealMatchingCard(int side)
    {
        var card = DrawOpenCard();
        var pile = side == AndarSide ? managerInfo.AndarCards ??= new List<CardData>() : managerInfo.BaharCards ??= new List<CardData>();
        pile.Add(card);
        string json = WireJson.Serialize(card);
        SendOnController(RemoteCalls.DealJoker, WireJson.Serialize(managerInfo.JokerCard));
        if (side == AndarSide) SendOnController(RemoteCalls.DealAndarBahar, json, "");
        else SendOnController(RemoteCalls.DealAndarBahar, "", json);
        return card.rankCard == managerInfo.JokerCard.rankCard;
    }

    private CardData DrawOpenCard()
    {
        var card = deckManager.GetRandomCard();
        card.isClose = false;
        return card;
    }

    private void SendOnController(RemoteCall call, params RpcArg[] args) => _out.Send(ControllerViewId, call, args);

    /// <summary>
    /// The master is handing the table over: the piles are left out of the round state it sends, since the successor
    /// calls the round off anyway and a long deal's piles would not fit one message.
    /// </summary>
    private void ForgetAndarBaharPiles()
    {
        if (typeTable != eTable.AndarBahar) return;
        managerInfo.AndarCards?.Clear();
        managerInfo.BaharCards?.Clear();
    }

    /// <summary>
    /// Master client: a participant left. He is out of the list already, so a betting step that only waited for
    /// him is over now. When he was what kept the table idle (too few coins), the others' rounds start again.
    /// No Teen Patti hand is ever repaired or started here.
    /// </summary>
    private void AndarBaharAfterLeave()
    {
        if (managerInfo.isStartedGame) CheckBettingStepOver();
        else if (_room.IsMasterClient) StartAndarBaharPlay();
    }

    /// <summary>
    /// This client has just become the master. The old master's routines went with it, so the round it left is
    /// finished from what every client was delivered: when some participant's payout came through, the others not
    /// yet paid are paid by the same result; otherwise every participant gets back what it bet in that round
    /// ("GiveMoney" with the side totals negated, which also clears them, so a later heir finds nothing to give
    /// back). Both go via the service, in its order; a fresh round starts three seconds later.
    /// </summary>
    private void TakeOverAndarBahar()
    {
        StopAndarBaharRoutines();
        int paid = AndarBaharPaidResult;
        bool refunded = false, settled = false;
        foreach (var p in players.ToArray())
        {
            _events.TurnStopped(p);
            var data = p.playerData;
            if (p.IsDestroyed || data.playerType != ePlayerType.PlayerStartGame || p.AndarBaharSettled) continue;
            if (paid != NoSide)
            {
                p.RPC(RemoteCalls.EndAndarBaharGame, paid);
                settled = true;
                continue;
            }
            if (data.AndarBet > 0)
            {
                p.RPC(RemoteCalls.GiveMoneyViaServer, -data.AndarBet, AndarSide, data.AndarBet);
                refunded = true;
            }
            if (data.BaharBet > 0)
            {
                p.RPC(RemoteCalls.GiveMoneyViaServer, -data.BaharBet, BaharSide, data.BaharBet);
                refunded = true;
            }
        }
        if (settled)
        {
            _log.LogInformation("round paid out by its result");
            SendOnController(RemoteCalls.EndAndarBaharRound, paid);
        }
        if (refunded) _log.LogInformation("unfinished round called off, bets given back");
        // A stale time-out or bet for the old round must find no betting step open.
        managerInfo.CurrentGameStep = 0;
        _bookedThisStep.Clear();
        AndarBaharRoundRefunded?.Invoke();
        if (players.Count > 0)
        {
            managerInfo.isStartedGame = true;
            _scheduler.Invoke(this, GrabJokerCardName, AndarBaharStartSeconds, GrabJokerCard);
        }
        else
        {
            managerInfo.isStartedGame = false;
        }
        SendSyncRoom();
    }

    /// <summary>Stops the round routines of this client (each also stops by itself once it is not the master).</summary>
    private void StopAndarBaharRoutines()
    {
        _scheduler.CancelInvoke(this, GrabJokerCardName);
        _scheduler.StopCoroutine(this, GetJokerName);
        _scheduler.StopCoroutine(this, FindJokerCardName);
    }

    /// <summary>The service delivered a participant's bet to the master: the betting step may be over.</summary>
    internal void AndarBaharBetTaken()
    {
        CheckBettingStepOver();
    }

    // ---- receivers of the table controller

    /// <summary>"EndAndarBaharRound": every payout of the round has been delivered before it.</summary>
    internal void EndAndarBaharRound(int result)
    {
        if (!_room.IsMasterClient) return;
        AndarBaharRoundEnded?.Invoke(result);
    }

    /// <summary>"DealJoker": the local controls show the joker card.</summary>
    internal void DealJoker(string jokerStr) => _events.JokerDealt(jokerStr);

    /// <summary>"DealAndarBahar": the latest Andar and/or Bahar card.</summary>
    internal void DealAndarBahar(string andarStr, string baharStr) => _events.AndarBaharDealt(andarStr, baharStr);
}

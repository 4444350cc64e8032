using Microsoft.Extensions.Logging;
using TeenPatti.Framework.Json;
using TeenPatti.Game.Json;
using TeenPatti.Game.Net;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Table;

public sealed partial class PlayerManagerPun
{
    /// <summary>
    /// Entry point for a remote call that arrived on this object: checks the sender against the catalogue and the
    /// arguments against the call, then runs the receiver. Anything that fails a check is logged and dropped.
    /// </summary>
    internal void Receive(string method, int senderActor, IReadOnlyList<RpcArg> args)
    {
        // Via-server variants share the plain call's name, so they resolve to the same entry; the
        // target set plays no part in receiving.
        if (RemoteCalls.ByName.TryGetValue(method, out var call)) Receive(call, senderActor, args);
        else _log.LogWarning("[{Name}]: unknown call {Method} dropped", playerData.NamePlayer, method);
    }

    /// <summary>A catalogued call that arrived on this object; see <see cref="Receive(string, int, IReadOnlyList{RpcArg})"/>.</summary>
    internal void Receive(RemoteCall call, int senderActor, IReadOnlyList<RpcArg> args)
    {
        string method = call.Name;
        // Table controller calls have no OnPlayer, so this check is what lets the invocation below
        // assume one.
        if (call.Receiver != CallReceiver.NetworkedPlayer)
        {
            _log.LogWarning("[{Name}]: unknown call {Method} dropped", playerData.NamePlayer, method);
            return;
        }
        if (!SenderAllowed(call.Senders, senderActor))
        {
            _log.LogWarning("[{Name}]: {Method} from actor {Sender} not allowed, dropped", playerData.NamePlayer, method, senderActor);
            return;
        }
        if (args.Count != call.ArgCount)
        {
            _log.LogWarning("[{Name}]: {Method} with {Count} arguments, dropped", playerData.NamePlayer, method, args.Count);
            return;
        }
        try
        {
            // The types are matched first because OnPlayer reads each argument as a string or an
            // int without asking. A false from OnPlayer is a value out of range, such as card
            // position 3 in SetNewCards.
            if (!call.ArgsMatch(args) || !call.OnPlayer!(this, args))
                _log.LogWarning("[{Name}]: {Method} with malformed arguments, dropped", playerData.NamePlayer, method);
        }
        catch (WireFormatException e)
        {
            // The receivers here parse a record before they assign any field, so one that does not
            // parse leaves the player as he was.
            _log.LogWarning("[{Name}]: {Method} with a record that does not parse ({Error}), dropped", playerData.NamePlayer, method, e.Message);
        }
    }

    /// <summary>
    /// The master is whoever holds that role when the call is handled, so a call from a client that
    /// has lost the role by then is refused unless it also owns the object.
    /// </summary>
    private bool SenderAllowed(CallSenders senders, int sender) => senders switch
    {
        CallSenders.Owner => sender == OwnerActor,
        CallSenders.Master => sender == _room.MasterActor,
        _ => sender == OwnerActor || sender == _room.MasterActor,
    };

    // ---- common steps

    /// <summary>End of turn: the seat's timer stops; the owner's turn controls go off.</summary>
    public void StopStep()
    {
        TurnRunning = false;
        if (_log.IsEnabled(LogLevel.Debug)) _log.LogDebug("[{Name}]: End turn", playerData.NamePlayer);
        _events.TurnStopped(this);
        if (IsMine) _events.ControlsTurnEnded(this);
    }

    /// <summary>
    /// Shared by the three pack calls, and touches only this client's copy. Moving the table on is
    /// a separate step of the master: PackPlayer does it itself, a bot's pack leaves it to
    /// ProceedPackOnServer.
    /// </summary>
    private void PackPlayerUI()
    {
        StopStep();
        playerData.IsPacked = true;
        _events.Packed(this);
    }

    /// <summary>
    /// Runs when position 2 arrives, so positions 0 and 1 must be filled by then: the sort and the
    /// combination read the whole array. Zeroing step makes the blind limit count this hand's turns
    /// only.
    /// </summary>
    private void LastCardInHand()
    {
        _events.BlindShown(this, playerData.IsSeenCard);
        SortByRank(playerData.currentCards);
        playerData.IsDoubleBoot = false;
        playerData.step = 0;
        playerData.currentCombination = CardCombination.GetCombinationFromCard(playerData.currentCards);
    }

    /// <summary>Stable ascending sort by rank (an insertion sort keeps equal ranks in dealt order).</summary>
    internal static void SortByRank(CardData[] cards)
    {
        for (int i = 1; i < cards.Length; i++)
        {
            var c = cards[i];
            int j = i - 1;
            // The strict comparison keeps equal ranks in order. Ranks 12, 5, 5 become 5, 12, 5 and
            // then 5, 5, 12: the second five passes the 12 but stops at the first five.
            while (j >= 0 && cards[j].rankCard > c.rankCard)
            {
                cards[j + 1] = cards[j];
                j--;
            }
            cards[j + 1] = c;
        }
    }

    // ---- arrival and leaving

    internal void InitPLayerInManager(string playerSync)
    {
        var parsed = WireJson.Deserialize<PlayerData>(playerSync);
        _log.LogWarning("InitPLayerInManager playerData = {Text}", playerSync);
        playerData = parsed;
        managerMain.InitPlayer(this);
    }

    /// <summary>
    /// Leaves the participant seated but outside a hand; SetInGame is what moves him to
    /// PlayerStartGame.
    /// </summary>
    internal void InitTableData(string _tableInfo, int total)
    {
        var parsed = WireJson.Deserialize<TableInfo>(_tableInfo);
        _log.LogWarning("InitTableData");
        tableInfo = parsed;
        playerData.playerType = ePlayerType.PlayerInRoom;
        _events.TableDataShown(tableInfo, total);
    }

    internal void InitUI(string uiName, string playerSync)
    {
        var parsed = WireJson.Deserialize<PlayerData>(playerSync);
        // Read before the record is replaced, since afterwards playerData.Money is already the
        // master's figure and the local balance would be lost.
        int savedMoney = playerData.Money;
        playerData = parsed;
        if (IsMine) managerMain.TookBackOwnRecord(this, savedMoney);
        // The first seat name stays, even through a later resync. It must be set before
        // GetIdOrderUI below, which looks the seat up by it.
        if (_seatName.Length == 0) _seatName = uiName;
        _events.SeatBound(this, uiName);
        if (IsMine) managerMain.ReorderChairsPositionsOnTable(GetIdOrderUI());
        if (playerData.playerType == ePlayerType.PlayerStartGame) _events.BlindShown(this, playerData.IsSeenCard);
        else _events.SeatWaiting(this);
    }

    internal void ResyncPlayer(int forActor, string uiName, string playerSync, int pot)
    {
        // Everybody else holds this record already; sent to them again it could undo a call still on its way.
        if (forActor != _room.LocalActor) return;
        InitUI(uiName, playerSync);
        // IsMine holds for the local human's object and not for bots, so resyncing several seats
        // shows the pot once.
        if (IsMine) _events.TableDataShown(tableInfo, pot);
    }

    internal void Disconnect()
    {
        isDisconnect = true;
        if (IsMaster) managerMain.PlayerDisconnected(this);
    }

    internal void ClearFromGame()
    {
        playerData.playerType = ePlayerType.Empty;
        _events.SeatCleared(this);
        if (!IsMine) return;
        // Sent back before a seat was given: the table was full, which is no game played.
        if (_seatName.Length == 0 && _playerSave is not null) _playerSave.NoFreeSeat = true;
        // Comes last, so that the seat is cleared and NoFreeSeat is set before the client leaves.
        managerMain.LeaveTable();
    }

    // ---- Teen Patti hand

    internal void SetInGame()
    {
        if (IsMine) _events.ControlsHandStarted(this);
        playerData.playerType = ePlayerType.PlayerStartGame;
        playerData.IsPacked = false;
        playerData.BlindCount = 0;
        playerData.IsSeenCard = false;
        playerData.currentCombination = eCombination.Empty;
        _events.SeatReloaded(this);
        if (!IsMaster) managerMain.ReloadPlayerList();
        if (IsMine) _events.ControlsRoundCleared(this);
        playerData.IsFinished = false;
        playerData.AndarBet = 0;
        playerData.BaharBet = 0;
        _handStakes = 0;
        // The turn and the paid result belong to the whole table, yet each player's SetInGame
        // clears them. One that arrived after a StartStep would wipe the turn just begun.
        managerMain.Turn.Clear();
        managerMain.AndarBaharPaidResult = 0;
    }

    internal void SitOut()
    {
        playerData.playerType = ePlayerType.PlayerInRoom;
        playerData.IsPacked = false;
        _events.SeatSittingOut(this);
    }

    internal void AddMoney(int amount)
    {
        playerData.Money = SaturatingMath.Add(playerData.Money, amount);
        if (IsMine) _events.ControlsMoney(this, playerData.Money);
    }

    internal void SetNewCards(string cardJson, int numCard)
    {
        var card = WireJson.Deserialize<CardData>(cardJson);
        // A record taken over from the wire may hold fewer than three cards. The catalogue entry
        // has already limited numCard to 0 to 2.
        if (playerData.currentCards.Length < 3) Array.Resize(ref playerData.currentCards, 3);
        playerData.currentCards[numCard] = card;
        _events.CardDealt(this, card, numCard);
        if (numCard == 2) LastCardInHand();
    }

    internal void StartStep(int newBoot)
    {
        if (_log.IsEnabled(LogLevel.Debug)) _log.LogDebug("-------------------------------------- [{Name}] --------------------------------------", playerData.NamePlayer);
        playerData.currentBootPlayer = newBoot;
        playerData.IsDoubleBoot = false;
        playerData.step++;
        TurnRunning = true;
        managerMain.Turn.Start(ViewId);
        if (IsMine)
        {
            // Back from a lost link, the turn is played once the master's account of the table is in.
            if (!managerMain.AwaitsAccount)
            {
                if (managerMain.HasLocalControls)
                    _events.ControlsTurnStarted(this, managerMain.CountPlayersInGame() == 2, playerData.currentBootPlayer);
                SeeCardsAtBlindLimit();
            }
        }
        else if (playerData.IsBot)
        {
            managerMain.Bots.SetBotTurn(0, 30f, this, playerData, managerMain, tableInfo);
        }
        _events.TurnStarted(this);
    }

    /// <summary>The owner's turn at the blind limit: the cards are seen for him.</summary>
    internal void SeeCardsAtBlindLimit()
    {
        if (managerMain.typeTable != eTable.PotBlind && tableInfo.blindLimit != 0
            && playerData.step >= tableInfo.blindLimit && !playerData.IsSeenCard)
        {
            RPC(RemoteCalls.SetSeenCardTrue);
            _events.ControlsCardsSeen(this);
            _events.ControlsInfo(this, "blind Limit  4 turns");
        }
    }

    internal void ChaalPlayer()
    {
        // Only the turn's holder can mark it, and the first call stands. GiveMoney later sets Paid
        // only on a turn that has a call.
        if (managerMain.Turn.IsHolder(this) && managerMain.Turn.Call == TurnCall.None) managerMain.Turn.Call = TurnCall.Chaal;
        StopStep();
        if (IsMaster) managerMain.Chaal(this);
    }

    internal void IncreaseBet()
    {
        // Each client judges the raise on its own copy: with a boot of 100 the player needs at
        // least 200, and a chalLimit other than 0 must be at least 200.
        if (CanIncreaseBoot()) playerData.IsDoubleBoot = true;
    }

    internal void DecreaseBet() => playerData.IsDoubleBoot = false;

    internal void PackPlayer()
    {
        if (managerMain.typeTable == eTable.AndarBahar) return;
        // The packed flag is set before the master moves the table on, so that step finds this
        // player already out.
        PackPlayerUI();
        if (IsMaster)
        {
            _log.LogInformation("[{Name}]: Packed", playerData.NamePlayer);
            managerMain.PackPlayerFromClient();
        }
    }

    internal void PackBot() => PackPlayerUI();

    internal void ProceedPackOnServer()
    {
        if (IsMaster) managerMain.PackPlayerFromClient();
    }

    internal void PackPlayerByServer() => PackPlayerUI();

    internal void GiveMoney(int bootAmount, int result, int currentValue)
    {
        playerData.IsFinished = true;
        if (managerMain.Turn.IsHolder(this) && managerMain.Turn.Call != TurnCall.None) managerMain.Turn.Paid = true;
        playerData.Money = SaturatingMath.Subtract(playerData.Money, bootAmount);
        // Kept for the local player only; if the link drops while the hand is undecided, this sum
        // is saved as in doubt.
        if (IsMine) _handStakes = SaturatingMath.Add(_handStakes, bootAmount);
        // The side's earlier total comes with the call: 200 already bet plus 50 now gives 250, in
        // AndarBet for a positive result and in BaharBet for a negative one. A result of 0 leaves
        // both sides alone.
        int newTotal = SaturatingMath.Add(currentValue, bootAmount);
        if (result > 0) playerData.AndarBet = newTotal;
        else if (result < 0) playerData.BaharBet = newTotal;
        _events.MoneyGiven(this, managerMain.typeTable, playerData.Money, bootAmount, result, newTotal);
        if (IsMine)
        {
            _events.ControlsMoney(this, playerData.Money);
            _playerSave?.SaveNewMoney(playerData.Money);
        }
        // Told only after the money and the side total are booked on the master's copy.
        if (IsMaster && managerMain.typeTable == eTable.AndarBahar) managerMain.AndarBaharBetTaken();
    }

    internal void SetTotal(int total)
    {
        if (IsMine) _events.PotShown(total);
    }

    internal void WinHand(int totalBet)
    {
        managerMain.Turn.Clear();
        playerData.Money = SaturatingMath.Add(playerData.Money, totalBet);
        // The hand is decided: what the local player staked in it is no longer his to get back.
        if (managerMain.LocalPlayer is { } local) local._handStakes = 0;
        _events.PotWon(this, playerData.Money, totalBet);
        StopStep();
        if (IsMine)
        {
            _events.ControlsMoney(this, playerData.Money);
            if (_playerSave is not null)
            {
                _playerSave.AddExp(totalBet);
                _playerSave.SaveNewMoney(playerData.Money);
            }
        }
        // The master continues from here once its own copy has the pot added and the turn stopped.
        if (IsMaster) managerMain.OnHandPaid(this, totalBet);
    }

    internal void SetSeenCardTrue()
    {
        playerData.IsSeenCard = true;
        _events.BlindShown(this, true);
        if (IsMine)
        {
            // Other clients learn only that the cards were seen; the faces are turned up on the
            // owner's client alone.
            _events.ControlsCardsSeen(this);
            ShowCard();
        }
    }

    internal void ShowCardForAll()
    {
        playerData.IsSeenCard = true;
        // A show reveals every player object, packed ones too: their seat keeps saying "Packed".
        if (!playerData.IsPacked) _events.BlindShown(this, true);
        StopStep();
        ShowCard();
    }

    // ---- side show

    internal void CallSideShow()
    {
        // Marks the show in the turn state only; the master starts it on the separate
        // ProceedCallSideShowOnServer.
        if (managerMain.Turn.IsHolder(this) && managerMain.Turn.Call == TurnCall.None) managerMain.Turn.Call = TurnCall.Show;
        StopStep();
    }

    internal void ProceedCallSideShowOnServer()
    {
        if (IsMaster) managerMain.StartSideShow(this);
    }

    internal void StartSideShow(string nameCalledPlayer)
    {
        // Noted on each client that gets the call, before the owner and bot branches, because
        // ShowCardsOpponet later reads it to tell an accepted side show.
        managerMain.Turn.AskedViewId = ViewId;
        if (IsMine) _events.ControlsSideShowAsked(this, nameCalledPlayer ?? "");
        else if (playerData.IsBot) managerMain.Bots.OnReceiveSideShow(0, this, playerData, managerMain, tableInfo);
    }

    internal void AcceptSideShow()
    {
        if (IsMaster) managerMain.AcceptSideShow(this);
    }

    internal void DeclineSideShow()
    {
        if (IsMaster) managerMain.DeclineSideShow(this);
    }

    internal void ShowCardsOpponet(string namePl)
    {
        if (managerMain.Turn.AskedViewId != 0) managerMain.Turn.Accepted = true;
        if (!IsMine) return;
        // Reveals the named player's cards on this owner's client only; an unknown name does
        // nothing.
        managerMain.FindNetworkedPlayerByName(namePl)?.ShowCard();
    }

    // ---- information and chat

    internal void GlobalInfo(string _globalInfo)
    {
        if (IsMine) _events.GlobalInfoShown(_globalInfo);
    }

    internal void EndTypeChat(string _text)
    {
        // The master adds the sender's seat order, taken from its own copy, so the sender does not
        // supply it.
        if (IsMaster) managerMain.AddChat(_text, GetIdOrderUI());
    }

    internal void NewChat(string _textAdd, int uiOrder)
    {
        if (IsMine) _events.ControlsChat(this, _textAdd, uiOrder);
    }
}

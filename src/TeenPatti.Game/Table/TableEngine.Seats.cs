using Microsoft.Extensions.Logging;
using TeenPatti.Framework.Json;
using TeenPatti.Game.Json;
using TeenPatti.Game.Net;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Table;

public sealed partial class TableEngine
{
    private const int SeatTryLimitExtra = 1;

    /// <summary>Master client: seats an arriving player and tells everybody the table and the seats.</summary>
    public void InitPlayer(PlayerManagerPun connectedPlayer)
    {
        _log.LogWarning("InitPlayer {0}", connectedPlayer.playerData.NamePlayer);
        if (!players.Contains(connectedPlayer))
        {
            _log.LogWarning("Player not added yet... adding now!");
            players.Add(connectedPlayer);
            UpdateRoomStatus();
        }
        var seat = ChooseFreeSeat();
        if (seat is null)
        {
            // The room let in more participants than there are seats (it closes only once the list is full,
            // and bots are not room members): this one is sent back, so nobody plays without a seat.
            _log.LogWarning("No free seat for {0}", connectedPlayer.playerData.NamePlayer);
            RemoveFromPlayers(connectedPlayer);
            UpdateRoomStatus();
            connectedPlayer.RPC(RemoteCalls.ClearFromGame);
            if (connectedPlayer.playerData.IsBot && connectedPlayer.IsOwnedHere)
            {
                botsData.RemoveAll(b => b.NamePlayer == connectedPlayer.playerData.NamePlayer);
                _out.Destroy(connectedPlayer.ViewId);
            }
            TableFull?.Invoke(connectedPlayer);
            return;
        }
        SetSeatTaken(seat, true);
        PlayerSeated?.Invoke(connectedPlayer);
        connectedPlayer.RPC(RemoteCalls.InitTableData, WireJson.Serialize(tableInfo), managerInfo.totalPot);
        SendAccount(() =>
        {
            if (!connectedPlayer.IsDestroyed && players.Contains(connectedPlayer))
                connectedPlayer.RPC(RemoteCalls.InitUI, seat.Name, WireJson.Serialize(connectedPlayer.playerData));
            foreach (var other in players.ToArray())
            {
                if (other == connectedPlayer || other.IsDestroyed || other.isDisconnect) continue;
                other.RPC(RemoteCalls.InitUI, other.GetNameUI(), WireJson.Serialize(other.playerData));
            }
            EndAccount();
        });
        if (_room.IsMasterClient && !managerInfo.isStartedGame)
        {
            if (typeTable == eTable.AndarBahar)
            {
                StartAndarBaharPlay();
            }
            else if (players.Count >= 2)
            {
                managerInfo.isStartedGame = true;
                _scheduler.Invoke(this, nameof(GiveCardsToPlayers), 3, GiveCardsToPlayers);
                SendSyncRoom();
            }
        }
    }

    /// <summary>
    /// Master client: closes an account of the records sent to everybody. The service may have passed a player's own
    /// call on ahead of it though the call reached this client after the account was written: every other client then
    /// takes the call in and the account undoes it. Such a call comes in here before the account's end comes back, and
    /// its record is sent again then (an account itself, closed the same way).
    /// </summary>
    private void EndAccount() => Send(ControllerViewId, RemoteCalls.EndAccount, []);

    /// <summary>Master client: another client's call on a record went in here while an account was on its way.</summary>
    private bool CallUnderAccount(int senderActor) =>
        senderActor != _room.LocalActor && _room.IsMasterClient && _inFlight.IsInFlight(ControllerViewId, RemoteCalls.EndAccount.Name);

    private void NoteCallUnderAccount(int viewId, RemoteCall call)
    {
        // A call for the master alone changed nothing elsewhere.
        if (call.Target != RpcTarget.MasterClient) _changedUnderAccount.Add(viewId);
    }

    /// <summary>"EndAccount": back at the master, the records changed while it was on its way are sent again.</summary>
    internal void ReceiveEndAccount(int senderActor)
    {
        if (senderActor != _room.LocalActor || _changedUnderAccount.Count == 0) return;
        var changed = players.Where(p => _changedUnderAccount.Contains(p.ViewId)).ToArray();
        _changedUnderAccount.Clear();
        if (changed.Length == 0) return;
        SendAccount(() =>
        {
            foreach (var p in changed)
            {
                if (p.IsDestroyed || p.isDisconnect || !players.Contains(p) || p.GetNameUI().Length == 0) continue;
                p.RPC(RemoteCalls.InitUI, p.GetNameUI(), WireJson.Serialize(p.playerData));
            }
            EndAccount();
        });
    }

    private TableSeat? ChooseFreeSeat()
    {
        Span<bool> tried = stackalloc bool[_seats.Length];
        int tries = players.Count + SeatTryLimitExtra;
        for (int t = 0; t < tries; t++)
        {
            int index = _services.Random.Range(0, _seats.Length);
            if (!tried[index] && !_seats[index].IsFull) return _seats[index];
            tried[index] = true;
        }
        foreach (var s in _seats)
            if (!s.IsFull) return s;
        return null;
    }

    /// <summary>Master client: a player left with the home control; frees his seat and repairs the hand.</summary>
    public void PlayerDisconnected(PlayerManagerPun player)
    {
        _log.LogWarning("#$#$#$#$ PlayerDisconnected - name: {0}", player.playerData.NamePlayer);
        if (!players.Contains(player))
        {
            // Not seated (or already gone): nothing to repair, but his client waits for this to leave.
            player.RPC(RemoteCalls.ClearFromGame);
            return;
        }
        var (wasDealing, turnWasHis) = Unseat(player);
        player.RPC(RemoteCalls.ClearFromGame);

        if (!player.playerData.IsBot && player.IsOwnedHere && _room.IsMasterClient && _room.Actors.Count >= 2)
        {
            ForgetAndarBaharPiles();
            SendSyncRoom();
            foreach (int actor in _room.Actors)
            {
                if (actor == _room.LocalActor) continue;
                _out.SetMasterClient(actor);
                break;
            }
            return;
        }
        RepairHand(wasDealing, turnWasHis || TurnIsWithDisconnected(), askedLeft: _sideShowAsked == player);
    }

    /// <summary>
    /// Master client: a participant's object vanished without "Disconnect" (its client left or lost the
    /// connection). Handled like a departure, so that its seat is freed and the hand goes on.
    /// </summary>
    private void PlayerVanished(PlayerManagerPun player)
    {
        if (!players.Contains(player)) return;
        _log.LogWarning("#$#$#$#$ PlayerVanished - name: {0}", player.playerData.NamePlayer);
        var (wasDealing, turnWasHis) = Unseat(player);
        RepairHand(wasDealing, turnWasHis, askedLeft: _sideShowAsked == player);
    }

    /// <summary>Master client: frees a departing participant's seat and takes him out of the hand's list.</summary>
    private (bool wasDealing, bool turnWasHis) Unseat(PlayerManagerPun player)
    {
        bool wasDealing = managerInfo.isGivingCards;
        if (wasDealing) StopDealing();
        FreeSeat(player.GetNameUI());
        bool turnWasHis = IsTurnOf(player);
        RemoveFromPlayers(player);
        PlayerRemoved?.Invoke(player);
        UpdateRoomStatus();
        return (wasDealing, turnWasHis);
    }

    private void RepairHand(bool wasDealing, bool turnWasWithLeaver, bool askedLeft)
    {
        if (typeTable == eTable.AndarBahar)
        {
            AndarBaharAfterLeave();
            return;
        }
        if (askedLeft) CancelSideShowTimeout();
        if (managerInfo.isStartedGame && StillInHandCount() == 1 && managerInfo.totalPot > 0)
            PlayerWinGame(players[GetNumWinPlayer()]);
        else if (wasDealing)
            GiveCardsToPlayers();
        else if (turnWasWithLeaver || askedLeft)
            NextPlayerStep();
        else
            _log.LogInformation("no need change");
    }

    private bool IsTurnOf(PlayerManagerPun player) =>
        player.ViewId == managerInfo.currentPlayerStepID && InTurns();

    /// <summary>Turns are running: a hand is on, its deal is over and its pot not yet paid out.</summary>
    private bool InTurns() => managerInfo.isStartedGame && !managerInfo.isGivingCards && managerInfo.totalPot > 0;

    private bool TurnIsWithDisconnected()
    {
        foreach (var p in players)
            if (p.isDisconnect && IsTurnOf(p)) return true;
        return false;
    }

    private void StopDealing()
    {
        _scheduler.StopCoroutine(this, nameof(GiveMovingCards));
        managerInfo.isGivingCards = false;
    }

    private void FreeSeat(string seatName)
    {
        var seat = SeatByName(seatName);
        if (seat is not null) SetSeatTaken(seat, false);
    }

    /// <summary>The room service named a new master client: every client rebuilds its list; the new one takes over.</summary>
    public void OnMasterClientSwitched(int newMasterActor)
    {
        TakeOverIfMine(newMasterActor);
        // Back from a lost link and waiting for the old master's account of the table: it will not come, and this
        // client's records are the table's now. The players' calls it held back go in, or it would hold them for ever.
        if (newMasterActor == _room.LocalActor) ResumeAfterRejoin();
    }

    private void TakeOverIfMine(int newMasterActor)
    {
        _log.LogWarning("#$#$#$#$ OnMasterClientSwitched - name: {0}", newMasterActor);
        var previousOrder = players.ToArray();
        ReloadPlayerList();
        // Accounts an old master held back are its no more; the calls it waited for may never come.
        _inFlight.Forget(sendWaiting: newMasterActor == _room.LocalActor);
        _changedUnderAccount.Clear();
        // Not seated yet: the old master alone heard this player's introduction, and its seat and account of the
        // table were never sent (an account it sent would have come before this switch), so nobody would seat him.
        if (LocalPlayer is { IsDestroyed: false } me && !me.playerData.IsBot && me.GetNameUI().Length == 0 && !_leaving)
            me.Reintroduce();
        if (newMasterActor != _room.LocalActor) return;
        _tookOverWhileAway = true;
        _log.LogInformation("migration on manager");
        // Positions in the round state count in the old master's list; they are put back by identity below.
        bool turnWasWithRemoved = false;
        foreach (var s in _seats) SetSeatTaken(s, false);
        for (int i = 0; i < players.Count;)
        {
            var p = players[i];
            if (!p.isDisconnect)
            {
                var seat = SeatByName(p.GetNameUI());
                if (seat is not null) SetSeatTaken(seat, true);
                i++;
                continue;
            }
            if (IsTurnOf(p)) turnWasWithRemoved = true;
            FreeSeat(p.GetNameUI());
            p.RPC(RemoteCalls.ClearFromGame);
            players.RemoveAt(i);
            PlayerRemoved?.Invoke(p);
        }
        foreach (var s in _seats)
            if (!s.IsFull) _events.EmptySeatCleared(s.Index);
        if (typeTable == eTable.AndarBahar)
        {
            TakeOverAndarBahar();
            UpdateRoomStatus();
            return;
        }

        ReanchorTurn(previousOrder);
        bool wasDealing = managerInfo.isGivingCards;
        if (wasDealing) StopDealing();

        // The old master's pending steps are gone with it: a vanished player or a lost scheduled step must not
        // leave the table waiting for ever.
        bool turnLost = InTurns() && !TurnHolderStillIn();
        if (managerInfo.isStartedGame && StillInHandCount() == 1 && managerInfo.totalPot > 0)
            PlayerWinGame(players[GetNumWinPlayer()]);
        else if (wasDealing)
            RedealCutHand();
        else if (turnWasWithRemoved || turnLost)
            NextPlayerStep();
        else if (!InTurns() && players.Count >= 2)
            ScheduleNextDeal(managerInfo.isStartedGame ? 5 : 3);
        else if (!InTurns() && managerInfo.isStartedGame)
            CloseEmptyHand();
        else if (InTurns() && tableInfo.potLimit != 0 && managerInfo.totalPot >= tableInfo.potLimit)
            _scheduler.StartCoroutine(this, nameof(RisePotLimit), RisePotLimit());
        else if (TurnHolder() is { } holder && Turn.IsHolder(holder) && Turn.Call != TurnCall.None)
            FinishTurnTakenOver(holder);
        else
            _log.LogInformation("no need change");
        UpdateRoomStatus();
    }

    /// <summary>The player whose turn it is, while turns run and he is in the hand.</summary>
    private PlayerManagerPun? TurnHolder()
    {
        if (!InTurns()) return null;
        foreach (var p in players)
        {
            if (p.ViewId == managerInfo.currentPlayerStepID)
                return p.playerData.IsStillInHand ? p : null;
        }

        return null;
    }

    /// <summary>
    /// The turn holder asked for something the old master did not finish, by the record every client keeps: a
    /// chaal or a show it never booked is booked here; a show it charged is decided; a side show whose answer went to
    /// it is asked again (the answer time runs anew, a time-out declines); an accepted one is decided.
    /// </summary>
    private void FinishTurnTakenOver(PlayerManagerPun holder)
    {
        _log.LogInformation("{0} of {1} taken over (paid: {2})", Turn.Call, holder.playerData.NamePlayer, Turn.Paid);
        if (Turn.Call == TurnCall.Chaal)
        {
            if (Turn.Paid) NextPlayerStep();
            else Chaal(holder);
            return;
        }
        if (!Turn.Paid)
        {
            StartSideShow(holder);
            return;
        }
        managerInfo.playerIdStartedSideShow = players.IndexOf(holder);
        var asked = Turn.AskedViewId == 0 ? null : players.Find(p => p.ViewId == Turn.AskedViewId);
        if (Turn.AskedViewId == 0)
        {
            _scheduler.StartCoroutine(this, nameof(SideShowCorotine), DecideShowTakenOver(holder));
        }
        else if (asked is null || !asked.playerData.IsStillInHand)
        {
            NextPlayerStep();
        }
        else if (Turn.Accepted)
        {
            _scheduler.StartCoroutine(this, nameof(AcceptShowCorotine), AcceptShowCorotine(asked));
        }
        else
        {
            _sideShowAsked = asked;
            asked.RPC(RemoteCalls.StartSideShow, holder.playerData.NamePlayer);
            AwaitSideShowAnswer(asked);
        }
    }

    /// <summary>
    /// The round state's turn position counts in the old master's list. Rebuilt here without the players that are
    /// gone, it is put back on the same player: the one whose turn it is (or the last winner, between hands), or,
    /// when he is gone, just before the first player after him who is still here.
    /// </summary>
    private void ReanchorTurn(PlayerManagerPun[] previousOrder)
    {
        int k = Array.FindIndex(previousOrder, p => p.ViewId == managerInfo.currentPlayerStepID);
        if (k < 0) return;
        bool inTurns = InTurns();
        for (int d = 0; d < previousOrder.Length; d++)
        {
            int j = players.IndexOf(previousOrder[(k + d) % previousOrder.Length]);
            if (j < 0) continue;
            managerInfo.currentPlayerStep = d == 0 && inTurns ? j : j - 1;
            return;
        }
    }

    private bool TurnHolderStillIn()
    {
        foreach (var p in players)
            if (p.ViewId == managerInfo.currentPlayerStepID) return p.playerData.IsStillInHand;
        return false;
    }

    private void ScheduleNextDeal(double seconds)
    {
        managerInfo.isStartedGame = true;
        _scheduler.CancelInvoke(this, nameof(GiveCardsToPlayers));
        _scheduler.Invoke(this, nameof(GiveCardsToPlayers), seconds, GiveCardsToPlayers);
        SendSyncRoom();
    }

    // ---- room service reports

    public void OnObjectCreated(int viewId, int ownerActor, string template)
    {
        if (template != PlayerTemplate || _byViewId.ContainsKey(viewId)) return;
        var player = new PlayerManagerPun(this, _playerLog, viewId, ownerActor);
        _present.Add(player);
        _byViewId[viewId] = player;
        player.OnInstantiated();
    }

    public void OnObjectDestroyed(int viewId)
    {
        if (!_byViewId.Remove(viewId, out var player)) return;
        _present.Remove(player);
        player.IsDestroyed = true;
        _events.SeatCleared(player);
        if (_room.IsMasterClient) PlayerVanished(player);
    }

    public void OnRpc(int viewId, string method, int senderActor, IReadOnlyList<RpcArg> args)
    {
        bool back = senderActor == _room.LocalActor && _inFlight.Delivered(viewId, method);
        if (viewId == ControllerViewId)
        {
            ReceiveOnController(method, senderActor, args);
        }
        else if (!HoldForResync(viewId, method, senderActor, args))
        {
            if (_byViewId.TryGetValue(viewId, out var player))
            {
                player.Receive(method, senderActor, args);
                if (CallUnderAccount(senderActor) && RemoteCalls.ByName.TryGetValue(method, out var call)) NoteCallUnderAccount(viewId, call);
            }
            else
            {
                _log.LogWarning("{0} for unknown object {1} dropped", method, viewId);
            }
        }
        if (back) _inFlight.SendIfIdle();
    }

    /// <summary>A catalogued call, for a sender that already holds it (no look-up by name).</summary>
    public void Receive(int viewId, RemoteCall call, int senderActor, IReadOnlyList<RpcArg> args)
    {
        bool back = senderActor == _room.LocalActor && _inFlight.Delivered(viewId, call.Name);
        if (viewId == ControllerViewId)
        {
            ReceiveOnController(call, senderActor, args);
        }
        else if (_byViewId.TryGetValue(viewId, out var player))
        {
            player.Receive(call, senderActor, args);
            if (CallUnderAccount(senderActor)) NoteCallUnderAccount(viewId, call);
        }
        else
        {
            _log.LogWarning("{0} for unknown object {1} dropped", call.Name, viewId);
        }
        if (back) _inFlight.SendIfIdle();
    }

    private void ReceiveOnController(string method, int senderActor, IReadOnlyList<RpcArg> args)
    {
        if (RemoteCalls.ByName.TryGetValue(method, out var call)) ReceiveOnController(call, senderActor, args);
        else _log.LogWarning("unknown table call {0} dropped", method);
    }

    private void ReceiveOnController(RemoteCall call, int senderActor, IReadOnlyList<RpcArg> args)
    {
        string method = call.Name;
        if (call.Receiver != CallReceiver.TableController)
        {
            _log.LogWarning("unknown table call {0} dropped", method);
            return;
        }
        if (senderActor != _room.MasterActor)
        {
            _log.LogWarning("{0} from actor {1}, who is not the master client, dropped", method, senderActor);
            return;
        }
        if (!call.ArgsMatch(args))
        {
            _log.LogWarning("{0} with malformed arguments dropped", method);
            return;
        }
        try
        {
            if (!call.OnTable!(this, senderActor, args)) _log.LogWarning("{0} with malformed arguments dropped", method);
        }
        catch (WireFormatException e)
        {
            _log.LogWarning("{0} with a record that does not parse ({1}), dropped", method, e.Message);
        }
    }

    /// <summary>"SyncRoom": the round state a successor continues from.</summary>
    internal void ReceiveSyncRoom(int senderActor, string text)
    {
        // The master's own copy is the state it just wrote.
        if (senderActor == _room.LocalActor) return;
        managerInfo = WireJson.Deserialize<ManagerInfo>(text);
        _log.LogDebug("SyncRoom {0}", text);
        RoundStateAfterRejoin(senderActor);
    }

    /// <summary>Nothing to do: the leaver's objects go with him, and their removal repairs the table.</summary>
    public void OnPlayerLeft(int actor)
    {
    }

    public void OnLeftRoom() => EndTable(connectionLost: false);

    public void OnDisconnected() => EndTable(connectionLost: true);

    private void EndTable(bool connectionLost)
    {
        foreach (var p in _present) p.OnLeftRoomOrDisconnected(connectionLost);
        _scheduler.CancelAll(this);
        Bots.Stop();
        LeftTable?.Invoke();
    }
}

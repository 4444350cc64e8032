using Microsoft.Extensions.Logging;
using TeenPatti.Game.Json;
using TeenPatti.Game.Net;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Table;

/// <summary>
/// A lost link that comes back: the player keeps his seat, cards and stake while away (his turn timer runs on at
/// the master and packs him as it would), and once back the master sends him the table as it is now.
/// </summary>
public sealed partial class TableEngine : IRoomRejoinEvents
{
    /// <summary>The text the table shows while this client's link is lost and it is getting back in.</summary>
    public const string ReconnectingText = "Reconnecting...";

    // Between this client's link loss and the master's account of the table once back.
    private bool _interrupted;
    private bool _awaitingResync;
    private bool _tookOverWhileAway;
    // The master that heard of the rejoin, whose account of the table ends the wait.
    private int _accountFrom;
    // The player asked to leave (or was sent away); a lost link does not undo that.
    private bool _leaving;
    // Calls of the players themselves that came in after the rejoin, before the master's account of the table.
    private readonly List<(int ViewId, string Method, int Sender, IReadOnlyList<RpcArg> Args)> _heldForResync = new();

    /// <summary>This client's link is lost and it is getting back into the room, or is back and waits for the master's account of the table.</summary>
    public bool IsReconnecting => _interrupted || _awaitingResync;

    public void OnConnectionInterrupted()
    {
        _log.LogWarning("Connection lost: reconnecting");
        _interrupted = true;
        _tookOverWhileAway = false;
        _awaitingResync = false;
        _heldForResync.Clear();
        _inFlight.Forget(sendWaiting: false);
        _changedUnderAccount.Clear();
        // Nothing decided here counts while away: what the master did meanwhile comes back with the rejoin.
        _scheduler.CancelAll(this);
        Bots.Stop();
        if (_leaving)
        {
            LeaveTable();
            return;
        }
        _events.GlobalInfoShown(ReconnectingText);
        if (LocalPlayer is { } me) _events.SeatReconnecting(me);
    }

    public void OnRejoined()
    {
        _log.LogInformation("Back in the room as actor {0}", _room.LocalActor);
        _interrupted = false;
        _events.GlobalInfoCleared();
        if (_room.IsMasterClient)
        {
            // Nobody else was there to hold the table: it is this client's again.
            if (!_tookOverWhileAway) OnMasterClientSwitched(_room.LocalActor);
            SendSyncRoom();
            return;
        }
        _awaitingResync = true;
        _accountFrom = _room.MasterActor;
    }

    public void OnPlayerAway(int actor)
    {
        foreach (var p in _present.ToArray())
        {
            if (p.OwnerActor != actor) continue;
            if (!p.playerData.IsBot) _events.SeatReconnecting(p);
            // Only a bot's owner may play it: the bots of a master that is away leave, as with a master gone,
            // and this table makes its own.
            else if (_room.IsMasterClient && !p.IsDestroyed) _out.Destroy(p.ViewId);
        }
    }

    public void OnPlayerReturned(int actor)
    {
        if (!_room.IsMasterClient) return;
        _log.LogInformation("Actor {0} is back: sending the table", actor);
        foreach (var p in _present.ToArray())
        {
            // Sent away while he was away (he left, or had no seat): he hears it again.
            if (p.OwnerActor == actor && !p.playerData.IsBot && !p.IsDestroyed && !players.Contains(p))
                p.RPC(RemoteCalls.ClearFromGame);
        }
        ResendTable(actor);
    }

    /// <summary>
    /// Master client: every seat's record and the round state as they are now, for the actor back from a lost link
    /// (he missed whatever was sent while he was away); the records are his alone to take.
    /// </summary>
    private void ResendTable(int actor) => SendAccount(() =>
    {
        foreach (var p in players.ToArray())
        {
            if (p.IsDestroyed || p.GetNameUI().Length == 0) continue;
            p.RPC(RemoteCalls.ResyncPlayer, actor, p.GetNameUI(), WireJson.Serialize(p.playerData), managerInfo.totalPot);
        }
        SendSyncRoom();
        _out.Send(ControllerViewId, RemoteCalls.EndResync, [actor]);
    });

    /// <summary>The local player's record as the master holds it, after a rejoin: the profile follows it.</summary>
    internal void TookBackOwnRecord(PlayerManagerPun me, int savedMoney)
    {
        if (!_awaitingResync) return;
        me.AdoptRecordAfterRejoin(savedMoney);
    }

    /// <summary>
    /// Back from a lost link and waiting for the master's account of the table: a player's own call that comes in
    /// meanwhile reached the master after it heard of the rejoin, so that account does not hold it yet; it is taken
    /// in after the account. The master's own calls are in its account already and go in at once.
    /// </summary>
    private bool HoldForResync(int viewId, string method, int senderActor, IReadOnlyList<RpcArg> args)
    {
        if (!_awaitingResync || senderActor == _room.MasterActor) return false;
        _heldForResync.Add((viewId, method, senderActor, args));
        return true;
    }

    /// <summary>"EndResync": the master's account of the table is all in; for the actor it names, the wait is over.</summary>
    internal void ReceiveEndResync(int forActor)
    {
        if (forActor == _room.LocalActor) ResumeAfterRejoin();
    }

    /// <summary>
    /// A round state from the master reached a client back from a lost link. The master that heard of the rejoin
    /// may send its usual ones ahead of its account (which waits for its calls in flight): the wait goes on until
    /// that account is in, as what this client did before it would be undone by it. A state from another master
    /// ends the wait, as the account will not come.
    /// </summary>
    private void RoundStateAfterRejoin(int senderActor)
    {
        if (senderActor != _accountFrom) ResumeAfterRejoin();
    }

    /// <summary>True while this client, back from a lost link, waits for the master's account of the table.</summary>
    internal bool AwaitsAccount => _awaitingResync;

    /// <summary>The master's account of the table reached a client back from a lost link: its own turn may be running.</summary>
    private void ResumeAfterRejoin()
    {
        if (!_awaitingResync) return;
        _awaitingResync = false;
        var held = _heldForResync.ToArray();
        _heldForResync.Clear();
        foreach (var (viewId, method, sender, args) in held) OnRpc(viewId, method, sender, args);
        if (LocalPlayer is { } me && !me.IsDestroyed && me.ViewId == managerInfo.currentPlayerStepID && InTurns()
            && me.playerData.IsStillInHand && HasLocalControls)
        {
            // The turn's start was sent while away: the controls come on for the time the master's timer has left.
            me.TurnRunning = true;
            _events.ControlsTurnStarted(me, StillInHandCount() == 2, me.playerData.currentBootPlayer);
            me.SeeCardsAtBlindLimit();
        }
    }
}

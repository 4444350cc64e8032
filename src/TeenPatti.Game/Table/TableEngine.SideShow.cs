using System.Collections;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

public sealed partial class TableEngine
{
    /// <summary>How long an asked human may take to answer a side show: as long as a turn.</summary>
    public const double SideShowAnswerSeconds = 84 * 0.6;

    /// <summary>The player asked in the side show that waits for an answer, if any.</summary>
    private PlayerManagerPun? _sideShowAsked;

    public void StartSideShow(PlayerManagerPun firstPlayer)
    {
        if (firstPlayer is null || WaitWhileSilent(nameof(StartSideShow), () => StartSideShow(firstPlayer))) return;
        managerInfo.playerIdStartedSideShow = players.IndexOf(firstPlayer);
        _scheduler.StartCoroutine(this, nameof(SideShowCorotine), SideShowCorotine(firstPlayer));
    }

    public void AcceptSideShow(PlayerManagerPun callPlayer)
    {
        if (callPlayer is null || callPlayer.IsDestroyed) return;
        if (WaitWhileSilent(nameof(AcceptSideShow), () => AcceptSideShow(callPlayer))) return;
        if (!AnswerIsFromAsked(callPlayer)) return;
        _scheduler.StartCoroutine(this, nameof(AcceptShowCorotine), AcceptShowCorotine(callPlayer));
    }

    public void DeclineSideShow(PlayerManagerPun firstPlayer)
    {
        if (firstPlayer is null || WaitWhileSilent(nameof(DeclineSideShow), () => DeclineSideShow(firstPlayer))) return;
        if (!AnswerIsFromAsked(firstPlayer)) return;
        if (!firstPlayer.IsDestroyed)
        {
            SendOnAll(RemoteCalls.GlobalInfo, firstPlayer.playerData.NamePlayer + " rejected side show");
            MoneyPlayerToTable(firstPlayer, managerInfo.currentStake, 0, 0);
        }
        NextPlayerStep();
    }

    /// <summary>
    /// Takes one answer per side show, from the player who was asked: a second answer (a late click after the
    /// master declined on time-out) would otherwise charge him twice and move the turn twice.
    /// </summary>
    private bool AnswerIsFromAsked(PlayerManagerPun player)
    {
        if (_sideShowAsked is null || _sideShowAsked != player) return false;
        CancelSideShowTimeout();
        return true;
    }

    /// <summary>An absent human must not hold the table: his answer times out like a turn and is a decline.</summary>
    private void AwaitSideShowAnswer(PlayerManagerPun asked)
    {
        _scheduler.CancelInvoke(this, nameof(OnSideShowTimeout));
        if (_sideShowAsked == asked && !asked.playerData.IsBot)
            _scheduler.Invoke(this, nameof(OnSideShowTimeout), SideShowAnswerSeconds, () => OnSideShowTimeout(asked));
    }

    private void CancelSideShowTimeout()
    {
        _sideShowAsked = null;
        _scheduler.CancelInvoke(this, nameof(OnSideShowTimeout));
    }

    private IEnumerator SideShowCorotine(PlayerManagerPun asker)
    {
        MoneyPlayerToTable(asker, managerInfo.currentStake, 0, 0);
        var other = FindPreviousPlayer();
        if (other is null) yield break;
        if (StillInHandCount() == 2)
        {
            var show = ShowWithTwo(asker, other);
            while (show.MoveNext()) yield return show.Current;
            yield break;
        }
        SendOnAll(RemoteCalls.GlobalInfo, asker.playerData.NamePlayer + " side show with " + other.playerData.NamePlayer);
        _sideShowAsked = other;
        SendSyncRoom();
        other.RPC(RemoteCalls.StartSideShow, asker.playerData.NamePlayer);
        AwaitSideShowAnswer(other);
    }

    /// <summary>The show with two players left: both hands face up for all, the better one wins four seconds later.</summary>
    private IEnumerator ShowWithTwo(PlayerManagerPun asker, PlayerManagerPun other)
    {
        string showText = asker.playerData.NamePlayer + " call compromise with " + other.playerData.NamePlayer;
        foreach (var p in players.ToArray())
        {
            if (p.IsDestroyed) continue;
            p.RPC(RemoteCalls.ShowCardForAll);
            p.RPC(RemoteCalls.GlobalInfo, showText);
        }
        yield return new WaitForSeconds(4);
        while (_room.LinkSilent) yield return new WaitForSeconds(SilentRecheckSeconds);
        if (!managerInfo.isStartedGame || managerInfo.totalPot == 0) yield break;
        if (CardCombination.CompareCards(asker.playerData.currentCards, other.playerData.currentCards, typeTable))
            DecideShow(asker, other);
        else
            DecideShow(other, asker);
    }

    /// <summary>A show the old master charged but did not decide: decided here, from the same cards.</summary>
    private IEnumerator DecideShowTakenOver(PlayerManagerPun asker)
    {
        var other = FindPreviousPlayer();
        if (other is null || other == asker)
        {
            NextPlayerStep();
            yield break;
        }
        var show = ShowWithTwo(asker, other);
        while (show.MoveNext()) yield return show.Current;
    }

    private void DecideShow(PlayerManagerPun winner, PlayerManagerPun loser)
    {
        SendOnAll(RemoteCalls.GlobalInfo, winner.playerData.NamePlayer + " win hand");
        if (!loser.IsDestroyed) loser.RPC(RemoteCalls.PackPlayerByServer);
        PlayerWinGame(winner);
    }

    private void OnSideShowTimeout(PlayerManagerPun asked)
    {
        if (WaitWhileSilent(nameof(OnSideShowTimeout), () => OnSideShowTimeout(asked))) return;
        if (_sideShowAsked != asked || asked.IsDestroyed) return;
        asked.RPC(RemoteCalls.DeclineSideShow);
    }

    private IEnumerator AcceptShowCorotine(PlayerManagerPun accepting)
    {
        SendOnAll(RemoteCalls.GlobalInfo, accepting.playerData.NamePlayer + " accept side show");
        accepting.RPC(RemoteCalls.SetSeenCardTrue);
        int askerPos = managerInfo.playerIdStartedSideShow;
        if (askerPos < 0 || askerPos >= players.Count) yield break;
        var asker = players[askerPos];
        accepting.RPC(RemoteCalls.ShowCardsOpponet, asker.playerData.NamePlayer);
        asker.RPC(RemoteCalls.ShowCardsOpponet, accepting.playerData.NamePlayer);
        yield return new WaitForSeconds(3);
        while (_room.LinkSilent) yield return new WaitForSeconds(SilentRecheckSeconds);
        if (managerInfo.totalPot == 0) yield break;
        if (CardCombination.CompareCards(asker.playerData.currentCards, accepting.playerData.currentCards, typeTable))
        {
            if (!accepting.IsDestroyed) accepting.RPC(RemoteCalls.PackPlayerByServer);
            SendOnAll(RemoteCalls.GlobalInfo, asker.playerData.NamePlayer + " win side show");
        }
        else
        {
            if (!asker.IsDestroyed) asker.RPC(RemoteCalls.PackPlayerByServer);
            SendOnAll(RemoteCalls.GlobalInfo, accepting.playerData.NamePlayer + " win side show");
        }
        yield return new WaitForSeconds(2);
        while (_room.LinkSilent) yield return new WaitForSeconds(SilentRecheckSeconds);
        if (managerInfo.totalPot == 0) yield break;
        NextPlayerStep();
    }

    /// <summary>The pot reached the limit: every hand still in is shown, a second apart, and the best one wins.</summary>
    private IEnumerator RisePotLimit()
    {
        SendOnAll(RemoteCalls.GlobalInfo, " pot limit");
        // The walk follows the list as it was: a departure meanwhile does not stop the showdown.
        foreach (var p in players.ToArray())
        {
            if (p.IsDestroyed || !p.playerData.IsStillInHand) continue;
            p.RPC(RemoteCalls.ShowCardForAll);
            yield return new WaitForSeconds(1);
        }
        yield return new WaitForSeconds(1);
        while (_room.LinkSilent) yield return new WaitForSeconds(SilentRecheckSeconds);
        if (players.Count == 0) yield break;
        PlayerWinGame(PlayerHands.FindWinnerFromAll(players.ToArray()));
    }
}

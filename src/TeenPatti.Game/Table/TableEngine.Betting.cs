using System.Collections;
using Microsoft.Extensions.Logging;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

public sealed partial class TableEngine
{
    /// <summary>How long a table whose players cannot pay the boot waits before it looks again.</summary>
    public const double SitOutRetrySeconds = 5;

    /// <summary>How often a master whose link has gone quiet looks again before it decides.</summary>
    public const double SilentRecheckSeconds = 0.25;

    /// <summary>
    /// A master whose link has gone quiet decides nothing: the table may have passed to another master already.
    /// The decision is looked at again shortly (the link may come back, and the master with it); a lost link ends
    /// the table and every pending step with it. True when the decision waits.
    /// </summary>
    private bool WaitWhileSilent(string name, Action decide)
    {
        if (!_room.LinkSilent) return false;
        _log.LogInformation("{0} waits: nothing heard from the room service", name);
        _scheduler.CancelInvoke(this, name);
        _scheduler.Invoke(this, name, SilentRecheckSeconds, decide);
        return true;
    }

    /// <summary>
    /// Starts a hand: everybody who can pay the boot is dealt in, the others sit it out; with two who can, the deal
    /// begins, otherwise the table looks again a little later (somebody may have topped up).
    /// </summary>
    public void GiveCardsToPlayers()
    {
        if (typeTable == eTable.AndarBahar)
        {
            // Andar Bahar rounds have their own start; a Teen Patti hand never runs at such a table.
            _log.LogWarning("No Teen Patti hand at an Andar Bahar table");
            return;
        }
        if (WaitWhileSilent(nameof(GiveCardsToPlayers), GiveCardsToPlayers)) return;
        SendOnAll(RemoteCalls.SetInGame);
        if (players.Count < 2)
        {
            managerInfo.isStartedGame = false;
            SendSyncRoom();
            return;
        }
        int payers = 0;
        foreach (var p in players)
            if (CanPayBoot(p)) payers++;
        if (payers < players.Count)
        {
            foreach (var p in players.ToArray())
            {
                if (CanPayBoot(p)) continue;
                if (p.playerData.IsBot && p.IsOwnedHere) RemoveBrokeBot(p);
                else p.RPC(RemoteCalls.SitOut);
            }
        }
        if (payers < 2)
        {
            // Still a hand in waiting, so an arrival does not schedule a second one.
            managerInfo.isStartedGame = true;
            _scheduler.CancelInvoke(this, nameof(GiveCardsToPlayers));
            _scheduler.Invoke(this, nameof(GiveCardsToPlayers), SitOutRetrySeconds, GiveCardsToPlayers);
            SendSyncRoom();
            return;
        }
        managerInfo.isStartedGame = true;
        managerInfo.currentStake = tableInfo.startBoot;
        deckManager.NewDeck(typeTable);
        _scheduler.StopCoroutine(this, nameof(GiveMovingCards));
        _scheduler.StartCoroutine(this, nameof(GiveMovingCards), GiveMovingCards(bootsPaid: false));
    }

    /// <summary>
    /// The deal was cut (its master vanished, or a player left in it): when the boots are in the pot already, the
    /// hand is dealt again from a fresh deck to those dealt in, without a second boot; otherwise it starts anew.
    /// </summary>
    private void RedealCutHand()
    {
        if (managerInfo.totalPot == 0 || DealtInCount() < 2)
        {
            GiveCardsToPlayers();
            return;
        }
        _log.LogInformation("deal cut halfway: dealt again, boots kept");
        deckManager.NewDeck(typeTable);
        _scheduler.StopCoroutine(this, nameof(GiveMovingCards));
        _scheduler.StartCoroutine(this, nameof(GiveMovingCards), GiveMovingCards(bootsPaid: true));
    }

    private int DealtInCount()
    {
        int count = 0;
        foreach (var p in players)
            if (!p.IsDestroyed && p.playerData.playerType == ePlayerType.PlayerStartGame) count++;
        return count;
    }

    private bool CanPayBoot(PlayerManagerPun p) => p.playerData.Money > tableInfo.startBoot;

    /// <summary>The deal: the boot from everybody dealt in, then three rounds of one card per player.</summary>
    private IEnumerator GiveMovingCards(bool bootsPaid)
    {
        managerInfo.isGivingCards = true;
        SendSyncRoom();
        yield return new WaitForSeconds(1);
        while (_room.LinkSilent) yield return new WaitForSeconds(SilentRecheckSeconds);
        if (!bootsPaid)
        {
            // A hand needs two dealt in: somebody may have gone in the second before the boots.
            if (DealtInCount() < 2)
            {
                CloseEmptyHand();
                if (players.Count >= 2) ScheduleNextDeal(3);
                yield break;
            }
            // One round-state update for all the boots.
            foreach (var p in players.ToArray())
            {
                if (!p.IsDestroyed && p.playerData.playerType == ePlayerType.PlayerStartGame)
                    PayToTable(p, managerInfo.currentStake, 0, 0);
            }

            SendSyncRoom();
            yield return new WaitForSeconds(1);
        }
        var cacheCards = WildCards.NewCacheCards(players.Count);
        for (int round = 0; round < WildCards.RoundCount; round++)
        {
            for (int i = 0; i < players.Count; i++)
            {
                if (players[i].playerData.playerType != ePlayerType.PlayerStartGame) continue;
                yield return new WaitForSeconds(0.2);
                while (_room.LinkSilent) yield return new WaitForSeconds(SilentRecheckSeconds);
                // Positions are read again after every wait: somebody may have left meanwhile.
                if (i >= players.Count) break;
                var player = players[i];
                if (player.playerData.playerType != ePlayerType.PlayerStartGame) continue;
                if (i >= cacheCards.Length) Array.Resize(ref cacheCards, players.Count);
                var card = WildCards.ChooseCard(typeTable, deckManager, cacheCards, i, round);
                player.RPC(RemoteCalls.SetNewCards, WireJson.Serialize(card), round);
            }
        }
        managerInfo.isGivingCards = false;
        NextPlayerStep();
    }

    /// <summary>
    /// Money from a player to the table, then the round state: a successor must hold the pot that the players'
    /// money went into.
    /// </summary>
    public void MoneyPlayerToTable(PlayerManagerPun playerGiveMoney, int calculatedBoot, int result, int currentValue)
    {
        if (PayToTable(playerGiveMoney, calculatedBoot, result, currentValue)) SendSyncRoom();
    }

    /// <summary>
    /// Money from a player to the table: "GiveMoney" on his object and, at Teen Patti, into the pot. True when the
    /// pot changed; the caller sends the round state (steps that move money more than once send it once).
    /// </summary>
    private bool PayToTable(PlayerManagerPun playerGiveMoney, int calculatedBoot, int result, int currentValue)
    {
        if (typeTable == eTable.AndarBahar)
        {
            playerGiveMoney.RPC(RemoteCalls.GiveMoneyViaServer, calculatedBoot, result, currentValue);
            return false;
        }
        playerGiveMoney.RPC(RemoteCalls.GiveMoneyViaServer, calculatedBoot, result, currentValue);
        managerInfo.totalPot = SaturatingMath.Add(managerInfo.totalPot, calculatedBoot);
        SendOnAll(RemoteCalls.SetTotal, managerInfo.totalPot);
        return true;
    }

    /// <summary>The next turn, or the win when only one player is left in the hand.</summary>
    public void NextPlayerStep()
    {
        if (CountPlayersInGame() == 1)
        {
            PlayerWinGame(players[GetNumWinPlayer()]);
            return;
        }
        int tries = players.Count;
        for (int t = 0; t < tries; t++)
        {
            managerInfo.currentPlayerStep++;
            if (managerInfo.currentPlayerStep >= players.Count) managerInfo.currentPlayerStep = 0;
            var player = players[managerInfo.currentPlayerStep];
            managerInfo.currentPlayerStepID = player.ViewId;
            if (player.playerData.IsStillInHand)
            {
                SendSyncRoom();
                player.RPC(RemoteCalls.StartStep, managerInfo.currentStake);
                return;
            }
        }
        if (players.Count >= 2) PlayerWinGame(players[GetNumWinPlayer()]);
        else if (players.Count == 1 && managerInfo.totalPot > 0) PlayerWinGame(players[0]);
        else CloseEmptyHand();
    }

    /// <summary>
    /// No hand can go on (nobody left in it, or a hand in waiting whose timer left with the old master): the table
    /// waits for players again, so the next arrival deals.
    /// </summary>
    private void CloseEmptyHand()
    {
        _scheduler.CancelInvoke(this, nameof(GiveCardsToPlayers));
        managerInfo.isStartedGame = false;
        managerInfo.isGivingCards = false;
        SendSyncRoom();
    }

    /// <summary>The nearest player before the current one who is still in the hand; the current one when alone.</summary>
    public PlayerManagerPun? FindPreviousPlayer()
    {
        int n = players.Count;
        if (n == 0) return null;
        int pos = managerInfo.currentPlayerStep;
        for (int t = 0; t < n; t++)
        {
            pos--;
            if (pos < 0) pos = n - 1;
            if (pos >= n) pos = n - 1;
            if (players[pos].playerData.IsStillInHand) return players[pos];
        }
        return null;
    }

    /// <summary>The price of a chaal: the stake, doubled for seen after blind and halved for blind after seen.</summary>
    public int CalculatePlayersBoot(PlayerManagerPun playerData)
    {
        int stake = managerInfo.currentStake;
        var previous = FindPreviousPlayer();
        bool previousSeen = previous?.playerData.IsSeenCard ?? false;
        bool seen = playerData.playerData.IsSeenCard;
        if (previousSeen == seen) return stake;
        return seen ? SaturatingMath.Multiply(stake, 2) : stake / 2;
    }

    public void Chaal(PlayerManagerPun player)
    {
        if (WaitWhileSilent(nameof(Chaal), () => Chaal(player))) return;
        if (_log.IsEnabled(LogLevel.Information)) _log.LogInformation("[{0}]: Chaal", player.playerData.NamePlayer);
        if (player.playerData.IsDoubleBoot) managerInfo.currentStake = SaturatingMath.Multiply(managerInfo.currentStake, 2);
        int price = CalculatePlayersBoot(player);
        if (player.playerData.Money < price)
        {
            _log.LogInformation("not money = packed");
            player.RPC(RemoteCalls.PackPlayerByServer);
            NextPlayerStep();
            return;
        }
        // The next turn (or the showdown) sends the round state with the new pot in it.
        PayToTable(player, price, 0, 0);
        if (tableInfo.potLimit != 0 && managerInfo.totalPot >= tableInfo.potLimit)
        {
            SendSyncRoom();
            _scheduler.StartCoroutine(this, nameof(RisePotLimit), RisePotLimit());
            return;
        }
        NextPlayerStep();
    }

    /// <summary>A pack reached the engine: the hand is looked at again two seconds later.</summary>
    public void PackPlayerFromClient()
    {
        _scheduler.Invoke(this, nameof(CheckOnWin), 2, CheckOnWin);
    }

    public void CheckOnWin()
    {
        if (WaitWhileSilent(nameof(CheckOnWin), CheckOnWin)) return;
        if (CountPlayersInGame() == 1) PlayerWinGame(players[GetNumWinPlayer()]);
        else NextPlayerStep();
    }

    /// <summary>The whole pot to the winner; then the next hand in five seconds, if two players are left.</summary>
    public void PlayerWinGame(PlayerManagerPun playerWin)
    {
        // A hand ends once: a pending look at the hand or a showdown must not decide it again.
        _scheduler.CancelInvoke(this, nameof(CheckOnWin));
        _scheduler.StopCoroutine(this, nameof(RisePotLimit));
        _scheduler.StopCoroutine(this, nameof(SideShowCorotine));
        _scheduler.StopCoroutine(this, nameof(AcceptShowCorotine));
        CancelSideShowTimeout();
        int pot = managerInfo.totalPot;
        playerWin.RPC(RemoteCalls.WinHand, pot);
        managerInfo.totalPot = 0;
        SendOnAll(RemoteCalls.SetTotal, 0);
        if (players.Count < 2)
        {
            managerInfo.isStartedGame = false;
            SendSyncRoom();
            return;
        }
        managerInfo.currentPlayerStepID = playerWin.ViewId;
        SetFirstPlayerStepByCurrentStepId();
        managerInfo.isStartedGame = true;
        _scheduler.CancelInvoke(this, nameof(GiveCardsToPlayers));
        _scheduler.Invoke(this, nameof(GiveCardsToPlayers), 5, GiveCardsToPlayers);
        SendSyncRoom();
    }

    /// <summary>The service delivered a win to the master: the pot is paid out on every client.</summary>
    internal void OnHandPaid(PlayerManagerPun winner, int pot)
    {
        // A full table lets its last bot go after the hand, once the pot has reached its winner: he may be the one.
        if (players.Count >= _room.MaxPlayers && botsData.Count > 0) RemoveLastBot();
        HandWon?.Invoke(winner, pot);
    }

    public void SetFirstPlayerStepByCurrentStepId()
    {
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].ViewId == managerInfo.currentPlayerStepID)
            {
                managerInfo.currentPlayerStep = i - 1;
                return;
            }
        }
    }

    /// <summary>Relays a chat line to every player's object, with the seat order of the sender.</summary>
    public void AddChat(string _textAdd, int uiOrder) => SendOnAll(RemoteCalls.NewChat, _textAdd, uiOrder);
}

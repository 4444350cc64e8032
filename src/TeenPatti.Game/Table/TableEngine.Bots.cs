using System.Collections;
using Microsoft.Extensions.Logging;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

public sealed partial class TableEngine
{
    /// <summary>How many bots sit down with the player who opens a public table.</summary>
    public const int BotCount = 3;

    /// <summary>Waits for the first participant, then generates the bots from his values.</summary>
    private IEnumerator CheckAndGenerateBot()
    {
        yield return new WaitForSeconds(0.1);
        while (players.Count < 1) yield return null;
        var first = players[0].playerData;
        yield return GenerateBots(first.Money, first.experience, first.Location);
    }

    private IEnumerator GenerateBots(int playerMoney, int playerExp, string playerLocation)
    {
        if (!_room.IsMasterClient) yield break;
        _log.LogInformation("MasterClient, generating bot data...");
        botsData = new List<PlayerData>();
        botIndex = 0;
        var random = _services.Random;
        int made = 0;
        while (made < BotCount)
        {
            // Humans may have filled the table meanwhile: a bot without a seat would only be sent back.
            if (players.Count >= _room.MaxPlayers) break;
            int upper = SaturatingMath.Add(playerMoney, 50000);
            int lower = Math.Min(playerMoney, SaturatingMath.Add(playerMoney, 1000));
            var record = new PlayerData
            {
                playerType = ePlayerType.Bot,
                currentCombination = eCombination.Empty,
                Money = random.Range(lower, Math.Max(playerMoney, upper)),
                NamePlayer = $"B{made + 1:00}",
                experience = Math.Max(0, SaturatingMath.Add(playerExp, random.Range(-1000, 1000))),
                Location = playerLocation,
                IsBot = true,
            };
            botsData.Add(record);
            botIndex = botsData.Count - 1;
            _out.Instantiate(PlayerTemplate);
            yield return new WaitForSeconds(0.2);
            made++;
            botIndex = made;
        }
        botIndex = -1;
    }

    /// <summary>At a full table, the most recently generated bot still seated makes room.</summary>
    private void RemoveLastBot()
    {
        var record = botsData[^1];
        PlayerManagerPun? bot = null;
        foreach (var p in players)
        {
            if (p.playerData.IsBot && p.playerData.NamePlayer == record.NamePlayer)
            {
                bot = p;
                break;
            }
        }
        if (bot is null) return;
        RemoveBot(bot, botsData.Count - 1);
    }

    /// <summary>A bot that cannot pay the boot leaves: nothing ever tops a bot up, so it would sit out for ever.</summary>
    private void RemoveBrokeBot(PlayerManagerPun bot)
    {
        int record = botsData.FindIndex(b => b.NamePlayer == bot.playerData.NamePlayer);
        RemoveBot(bot, record);
    }

    private void RemoveBot(PlayerManagerPun bot, int record)
    {
        bot.isDisconnect = true;
        FreeSeat(bot.GetNameUI());
        RemoveFromPlayers(bot);
        PlayerRemoved?.Invoke(bot);
        UpdateRoomStatus();
        bot.RPC(RemoteCalls.ClearFromGame);
        if (record >= 0) botsData.RemoveAt(record);
        botIndex = botsData.Count - 1;
        _out.Destroy(bot.ViewId);
    }
}

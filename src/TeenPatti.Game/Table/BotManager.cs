using System.Collections;
using Microsoft.Extensions.Logging;
using TeenPatti.Framework;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Net;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

/// <summary>
/// The bot decision maker of one client: on the master client it plays the bots' turns and answers the side shows
/// they are asked for. One decision at a time; a new request replaces the context.
/// </summary>
public sealed partial class BotManager
{
    public float _totalTime;
    public float _time;
    public Data _data = new();

    private readonly Scheduler _scheduler;
    private readonly IRandom _random;
    private readonly IRoomState _room;
    private readonly ILogger _log;

    public BotManager(Scheduler scheduler, IRandom random, IRoomState room, ILogger log)
    {
        _scheduler = scheduler;
        _random = random;
        _room = room;
        _log = log;
    }

    /// <summary>A bot's turn began: decide after a think time of one to four seconds.</summary>
    public void SetBotTurn(int id, float totalTime, PlayerManagerPun network, PlayerData data, TableEngine main, TableInfo table)
    {
        if (!_room.IsMasterClient)
        {
            _log.LogDebug("Only run bot system in MasterClient");
            return;
        }
        _totalTime = totalTime;
        _time = 0;
        _data = new Data { Id = id, Network = network, PlayerData = data, Main = main, Table = table };
        int thinkTime = _random.Range(1, 5);
        _scheduler.StopCoroutine(this, nameof(_Calculate));
        _scheduler.StartCoroutine(this, nameof(_Calculate), _Calculate(thinkTime));
    }

    private IEnumerator _Calculate(float time)
    {
        var data = _data;
        var main = data.Main!;
        var network = data.Network!;
        if (main.typeTable != eTable.AndarBahar && network.playerData.IsPacked) yield break;
        string name = network.playerData.NamePlayer;
        if (_log.IsEnabled(LogLevel.Debug)) _log.LogDebug("[{0}]: Wait for {1}s", name, time);
        yield return new WaitForSeconds((int)time);
        if (main.typeTable == eTable.AndarBahar) yield break;
        // The record may have been replaced meanwhile ("InitUI"): decide on the current one.
        var record = network.playerData;
        if (_random.Value < 0.2f)
        {
            if (_log.IsEnabled(LogLevel.Debug)) _log.LogDebug("[{0}]: Decided to pack", name);
            network.RPC(RemoteCalls.PackBot);
            network.RPC(RemoteCalls.ProceedPackOnServer);
            yield break;
        }
        if (main.typeTable != eTable.PotBlind && !record.IsSeenCard)
        {
            if (_random.Value < 0.6f || record.BlindCount >= 3)
            {
                if (_log.IsEnabled(LogLevel.Debug)) _log.LogDebug("[{0}]: Decided to see the cards", name);
                network.OnSeenCard();
            }
            else
            {
                record.BlindCount++;
            }
        }
        if (_log.IsEnabled(LogLevel.Debug)) _log.LogDebug("[{0}]: Decided to chaal", name);
        network.RPC(RemoteCalls.ChaalPlayerViaServer);
    }

    /// <summary>A bot was asked for a side show: accept or decline at once, about half the time each.</summary>
    public void OnReceiveSideShow(int id, PlayerManagerPun network, PlayerData data, TableEngine main, TableInfo table)
    {
        if (!_room.IsMasterClient)
        {
            _log.LogDebug("Only run bot system in MasterClient");
            return;
        }
        string name = network.playerData.NamePlayer;
        _log.LogDebug("[{0}]: OnReceiveRequestSideShow", name);
        _data = new Data { Id = id, Network = network, PlayerData = data, Main = main, Table = table };
        if (_random.Value < 0.5f)
        {
            _log.LogDebug("[{0}]: Accept SideShow", name);
            network.RPC(RemoteCalls.AcceptSideShow);
        }
        else
        {
            _log.LogDebug("[{0}]: Decline SideShow", name);
            network.RPC(RemoteCalls.DeclineSideShow);
        }
    }

    /// <summary>Ends any pending decision (the table is gone).</summary>
    public void Stop() => _scheduler.StopAllCoroutines(this);
}

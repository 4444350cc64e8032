using TeenPatti.Framework;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Records;
using TeenPatti.Game.Table;

namespace TeenPatti.Testing.Headless;

/// <summary>
/// A scripted participant at a headless Andar Bahar table: in each betting step it bets at random on a side, skips
/// (second step only), now and then lets the turn timer run out or asks for more than it has, by sending the very
/// call the bet buttons send.
/// </summary>
public sealed class ScriptedAndarBaharControls : ILocalControls
{
    private const string DecideName = "Decide";

    private readonly PlayerManagerPun _player;
    private readonly Scheduler _scheduler;
    private readonly IRandom _random;
    private int _step;

    public ScriptedAndarBaharControls(PlayerManagerPun player, Scheduler scheduler, IRandom random)
    {
        _player = player;
        _scheduler = scheduler;
        _random = random;
    }

    /// <summary>Chance in the second step to skip.</summary>
    public float SkipChance { get; init; } = 0.3f;

    /// <summary>Chance per step to do nothing, so the turn timer books a skip.</summary>
    public float IdleChance { get; init; } = 0.01f;

    /// <summary>Chance per step to ask for more than the money, which the table refuses.</summary>
    public float OverBetChance { get; init; } = 0.02f;

    /// <summary>Largest bet, in steps of 100.</summary>
    public int MaxSteps { get; init; } = 10;

    /// <summary>Longest think before a decision, in seconds.</summary>
    public double MaxThinkSeconds { get; init; } = 2;

    /// <summary>The latest messages the table showed this participant (at most <see cref="InfoTextsKept"/>).</summary>
    public List<string> InfoTexts { get; } = new();

    /// <summary>How many of the latest info texts <see cref="InfoTexts"/> keeps.</summary>
    public const int InfoTextsKept = 32;

    public void AB_ActivateAllButtons(bool flag, int step)
    {
        _scheduler.CancelInvoke(this, DecideName);
        if (!flag) return;
        _step = step;
        if (_random.Value < IdleChance) return;
        _scheduler.Invoke(this, DecideName, _random.Range(0.2f, (float)MaxThinkSeconds), Decide);
    }

    private void Decide()
    {
        var record = _player.playerData;
        if (record.playerType != ePlayerType.PlayerStartGame || record.IsFinished) return;
        int side, amount;
        if (_step != 1 && _random.Value < SkipChance)
        {
            (side, amount) = (TableEngine.NoSide, 0);
        }
        else
        {
            side = _random.Value < 0.5f ? TableEngine.AndarSide : TableEngine.BaharSide;
            amount = _random.Value < OverBetChance
                ? (record.Money == int.MaxValue ? int.MaxValue : record.Money + 1)
                : Math.Min(record.Money, 100 * _random.Range(1, MaxSteps + 1));
        }
        _player.RPC(RemoteCalls.FinishedTurn, side, amount, record.AndarBet, record.BaharBet);
    }

    public void SetLocalInfoText(string _text)
    {
        // Only the latest are kept: a long run would otherwise keep one per round for ever.
        if (InfoTexts.Count == InfoTextsKept) InfoTexts.RemoveAt(0);
        InfoTexts.Add(_text);
    }

    public void ActivateAllButtons(bool changeToShowButton)
    {
    }

    public void DeactivateAllButtons()
    {
    }

    public void SeenCardText()
    {
    }

    public void TextShowButtonToSeen()
    {
    }

    public void TextCurrebyBoot(int _boot)
    {
    }

    public void StarSideShow(string askedBy)
    {
    }

    public void NewChatText(string _textAdd, int uiOrder)
    {
    }

    public void SetTextMoneyTopBar(string _text)
    {
    }

    public void SetJoker(string jokerStr)
    {
    }

    public void SetAndar(string andarStr)
    {
    }

    public void SetBahar(string baharStr)
    {
    }
}

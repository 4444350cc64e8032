using TeenPatti.Framework;
using TeenPatti.Framework.Threading;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;

namespace TeenPatti.Testing.Headless;

/// <summary>
/// A scripted human at a headless table: in place of the local controls, it plays its own turns at random
/// (seen from the client's one random source) by sending the very calls the control panel sends.
/// </summary>
public sealed class ScriptedControls : ILocalControls
{
    private readonly PlayerManagerPun _player;
    private readonly Scheduler _scheduler;
    private readonly IRandom _random;
    private bool _canShow;

    public ScriptedControls(PlayerManagerPun player, Scheduler scheduler, IRandom random)
    {
        _player = player;
        _scheduler = scheduler;
        _random = random;
    }

    /// <summary>Chance per turn to look at blind cards.</summary>
    public float SeeChance { get; init; } = 0.5f;

    /// <summary>Chance per turn to pack.</summary>
    public float PackChance { get; init; } = 0.1f;

    /// <summary>Chance per turn to double the stake, when allowed.</summary>
    public float RaiseChance { get; init; } = 0.05f;

    /// <summary>Chance per turn to ask for a side show or a show, when allowed.</summary>
    public float ShowChance { get; init; } = 0.1f;

    /// <summary>Chance to accept a side show asked of this player.</summary>
    public float AcceptChance { get; init; } = 0.5f;

    /// <summary>Seconds between the turn's start and the decision.</summary>
    public double ThinkSeconds { get; init; } = 1;

    /// <summary>Turns this player has played, and side shows answered.</summary>
    public int TurnsPlayed { get; private set; }

    public void ActivateAllButtons(bool changeToShowButton)
    {
        _canShow = changeToShowButton;
        _scheduler.Invoke(this, nameof(Decide), ThinkSeconds, Decide);
    }

    private void Decide()
    {
        var record = _player.playerData;
        if (!record.IsStillInHand) return;
        TurnsPlayed++;
        var table = _player.managerMain.typeTable;
        if (record.Money < record.currentBootPlayer || _random.Value < PackChance)
        {
            _player.RPC(RemoteCalls.PackPlayer);
            return;
        }
        if (table != eTable.PotBlind && !record.IsSeenCard && _random.Value < SeeChance)
            _player.OnSeenCard();
        bool showAllowed = record.Money >= record.currentBootPlayer
            && (table == eTable.PotBlind ? _canShow : record.IsSeenCard);
        if (showAllowed && _random.Value < ShowChance)
        {
            _player.OnSeenCard();
            return;
        }
        if (_random.Value < RaiseChance && _player.CanIncreaseBoot()) _player.RPC(RemoteCalls.IncreaseBet);
        _player.RPC(RemoteCalls.ChaalPlayer);
    }

    public void StarSideShow(string askedBy)
    {
        _scheduler.Invoke(this, nameof(StarSideShow), ThinkSeconds, () =>
        {
            _player.RPC(_random.Value < AcceptChance ? RemoteCalls.AcceptSideShow : RemoteCalls.DeclineSideShow);
        });
    }

    public void DeactivateAllButtons() => _scheduler.CancelInvoke(this, nameof(Decide));

    public void AB_ActivateAllButtons(bool flag, int step)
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

    public void SetLocalInfoText(string _text)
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

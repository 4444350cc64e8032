/*
 * Stands in for a client's buttons and texts so that tests can read back what the engine asked
 * for. The engine's calls append to lists or change a counter, and the tests only read them.
 */
using TeenPatti.Game.Table;

namespace TeenPatti.Tests.Game.Table;

/// <summary>Local controls that write down what an Andar Bahar round asks of them, with the virtual time.</summary>
internal sealed class AndarBaharControls : ILocalControls
{
    /// <summary>
    /// A function rather than a value, so each entry gets the time at the moment of its call.
    /// </summary>
    private readonly Func<TimeSpan> _now;

    public AndarBaharControls(Func<TimeSpan> now) => _now = now;

    /// <summary>Each enabling of the bet controls: the betting step and when.</summary>
    public List<(int Step, TimeSpan At)> BettingSteps { get; } = new();
    public List<string> InfoTexts { get; } = new();
    public List<(string Pile, string Card, TimeSpan At)> PileCards { get; } = new();
    public int TeenPattiTurns { get; private set; }
    public bool CanBet { get; private set; }

    /// <summary>
    /// Switching off only clears CanBet; BettingSteps grows on enabling alone, so its count is the
    /// number of openings.
    /// </summary>
    public void AB_ActivateAllButtons(bool flag, int step)
    {
        CanBet = flag;
        if (flag) BettingSteps.Add((step, _now()));
    }

    /// <summary>
    /// Counts Teen Patti turns, which must stay at 0 at an Andar Bahar table.
    /// </summary>
    public void ActivateAllButtons(bool changeToShowButton) => TeenPattiTurns++;
    public void SetLocalInfoText(string _text) => InfoTexts.Add(_text);
    public void SetJoker(string jokerStr) => PileCards.Add(("joker", jokerStr, _now()));
    public void SetAndar(string andarStr) => PileCards.Add(("andar", andarStr, _now()));
    public void SetBahar(string baharStr) => PileCards.Add(("bahar", baharStr, _now()));

    public void DeactivateAllButtons() { }
    public void SeenCardText() { }
    public void TextShowButtonToSeen() { }
    public void TextCurrebyBoot(int _boot) { }
    public void StarSideShow(string askedBy) { }
    public void NewChatText(string _textAdd, int uiOrder) { }
    public void SetTextMoneyTopBar(string _text) { }
}

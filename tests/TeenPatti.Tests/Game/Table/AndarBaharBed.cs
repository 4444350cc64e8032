using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Tests.Game.Table;

/// <summary>
/// An Andar Bahar table of humans in one process on the in-process room service and a virtual clock. Each
/// client's controls write down what they were asked; bets are the calls the bet buttons send.
/// </summary>
internal sealed class AndarBaharBed : IDisposable
{
    private readonly DateTimeOffset _start;

    public AndarBaharBed(long seed = 7, int playerTtl = 0)
    {
        Bed = new TableBed(eTable.AndarBahar, seed, bots: false, playerTtl: playerTtl);
        _start = Bed.Time.GetUtcNow();
        Bed.Table.ControlsFactory = (client, _) => Controls[client.Name] = new AndarBaharControls(() => Now);
    }

    public TableBed Bed { get; }
    public Dictionary<string, AndarBaharControls> Controls { get; } = new();
    public TimeSpan Now => Bed.Time.GetUtcNow() - _start;
    public TableEngine Engine => Bed.Engine;
    public ManagerInfo Info => Engine.managerInfo;

    public HeadlessTableClient Join(string name, int money = 10_000) => Bed.Join(name, money);

    /// <summary>Puts a scripted deck under the master: the cards it is told are drawn in that order.</summary>
    public DeckScript Rig()
    {
        var script = new DeckScript();
        Engine.deckManager = script.Deck;
        return script;
    }

    /// <summary>Steps until the master has opened betting step <paramref name="step"/> for a participant.</summary>
    public void WaitForStep(int step, double maxSeconds = 30) =>
        Assert.True(Bed.StepUntil(() => Info.CurrentGameStep == step
            && Engine.players.Any(p => p.playerData.playerType == ePlayerType.PlayerStartGame && !p.playerData.IsFinished), maxSeconds),
            $"betting step {step} did not open");

    /// <summary>What the Andar, Bahar or Skip button sends from a participant's own client.</summary>
    public void Bet(string name, int side, int amount)
    {
        var me = Bed.Own(name);
        Bed.Act(() => me.RPC(RemoteCalls.FinishedTurn, side, side == 0 ? 0 : amount, me.playerData.AndarBet, me.playerData.BaharBet));
    }

    public void Skip(string name) => Bet(name, 0, 0);

    /// <summary>Steps until the round's result is out; gives it.</summary>
    public int WaitForResult(double maxSeconds = 60)
    {
        int? result = null;
        void OnEnd(int r) => result = r;
        var engine = Engine;
        engine.AndarBaharRoundEnded += OnEnd;
        try
        {
            Assert.True(Bed.StepUntil(() => result is not null, maxSeconds),
                $"the round did not end: step {Info.CurrentGameStep}, started {Info.isStartedGame}, " +
                string.Join(", ", Engine.players.Select(p => $"{p.playerData.NamePlayer} {p.playerData.playerType} finished {p.playerData.IsFinished}")));
        }
        finally
        {
            engine.AndarBaharRoundEnded -= OnEnd;
        }
        Bed.Deliver();
        return result!.Value;
    }

    public IEnumerable<PlayerData> Copies(string name) => Bed.Copies(name);

    public void Dispose() => Bed.Dispose();
}

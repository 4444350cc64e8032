using Microsoft.Extensions.Time.Testing;
using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;
using TeenPatti.Game.Table;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Tests.Game.Table;

/// <summary>
/// Several game clients at one table in one process, on one virtual clock, through the in-process room service.
/// Humans act by the calls their controls would send; bots play themselves on the master client.
/// </summary>
internal sealed class TableBed : IDisposable
{
    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
    public HeadlessTable Table { get; }
    public Dictionary<string, RecordingControls> Controls { get; } = new();

    public TableBed(eTable variant, long seed = 7, bool screens = false, bool bots = true, int playerTtl = 0)
    {
        Table = new HeadlessTable(Time, Time.Advance, variant, seed) { FramesPerSecond = 50, Bots = bots, PlayerTtl = playerTtl };
        if (screens) Table.ScreenFactory = c => TableScreens.TryLoad(c.Context);
        else Table.ControlsFactory = (client, _) => Controls[client.Name] = new RecordingControls();
    }

    /// <summary>A table of humans only (a private table unless told; no bots at any variant).</summary>
    public static TableBed WithHumans(int count, eTable variant = eTable.Private, int money = 10_000, long seed = 7)
    {
        var bed = new TableBed(variant, seed, bots: false);
        for (int i = 0; i < count; i++) bed.Join("P" + i, money);
        return bed;
    }

    public HeadlessTableClient Join(string name, int money = 10_000) =>
        Table.AddClient(name, money) ?? throw new InvalidOperationException(name + " could not join");

    public HeadlessTableClient Client(string name) => Table.Clients.First(c => c.Name == name);

    public HeadlessTableClient Master => Table.Master ?? throw new InvalidOperationException("no master client");

    public TableEngine Engine => Master.Table!.Engine;

    /// <summary>The master's networked player of a participant, by name.</summary>
    public PlayerManagerPun Seat(string name) => Engine.players.First(p => p.playerData.NamePlayer == name);

    /// <summary>Every live client's copy of a participant's record.</summary>
    public IEnumerable<PlayerData> Copies(string name) =>
        Live.Select(c => c.Engine!.PresentPlayers.First(p => p.playerData.NamePlayer == name || p.ViewId == Seat(name).ViewId).playerData);

    public IEnumerable<HeadlessTableClient> Live => Table.Clients.Where(c => !c.HasLeft);

    public void Step(double seconds) => Table.Step(seconds);

    public bool StepUntil(Func<bool> condition, double maxSeconds = 120) => Table.StepUntil(condition, maxSeconds);

    /// <summary>Whose turn it is, as the master sees it, while turns run.</summary>
    public PlayerManagerPun? TurnHolder
    {
        get
        {
            var info = Engine.managerInfo;
            if (!info.isStartedGame || info.isGivingCards || info.totalPot == 0) return null;
            return Engine.players.FirstOrDefault(p => p.ViewId == info.currentPlayerStepID && p.playerData.IsStillInHand);
        }
    }

    /// <summary>Steps until a hand's turns run and returns whose turn it is.</summary>
    public PlayerManagerPun WaitForTurn(double maxSeconds = 60)
    {
        Assert.True(StepUntil(() => TurnHolder is not null, maxSeconds), "no turn started");
        return TurnHolder!;
    }

    /// <summary>The networked player through which a human's own client sends.</summary>
    public PlayerManagerPun Own(string name) => Client(name).Me!;

    // Each action is what the control panel sends, then delivered everywhere without moving the clock.
    public void Chaal(string name) => Act(() => Own(name).RPC(RemoteCalls.ChaalPlayer));

    public void Raise(string name) => Act(() =>
    {
        Own(name).RPC(RemoteCalls.IncreaseBet);
        Own(name).RPC(RemoteCalls.ChaalPlayer);
    });

    /// <summary>The show control: see the cards, or, once seen, ask for a side show or show.</summary>
    public void See(string name) => Act(() => Own(name).OnSeenCard());

    public void Pack(string name) => Act(() => Own(name).RPC(RemoteCalls.PackPlayer));

    /// <summary>Plays until the next win: humans whose turn it is chaal (or pack, when told); bots play themselves.</summary>
    public bool PlayHand(bool humansPack = false, double maxSeconds = 600)
    {
        int wins = 0;
        void OnWin(PlayerManagerPun _, int __) => wins++;
        var engine = Engine;
        engine.HandWon += OnWin;
        try
        {
            for (double t = 0; t < maxSeconds && wins == 0; t += 0.1)
            {
                if (TurnHolder is { } turn && !turn.playerData.IsBot && Client(turn.playerData.NamePlayer).Me is { } me
                    && me.playerData.currentBootPlayer > 0 && Engine.managerInfo.currentPlayerStepID == turn.ViewId)
                {
                    if (humansPack) Pack(turn.playerData.NamePlayer);
                    else Chaal(turn.playerData.NamePlayer);
                }
                Step(0.1);
            }
        }
        finally
        {
            engine.HandWon -= OnWin;
        }
        return wins > 0;
    }

    /// <summary>Chaal, and give back who it was.</summary>
    public string Chaal2(string name)
    {
        Chaal(name);
        return name;
    }

    public void Act(Action action)
    {
        action();
        Deliver();
    }

    /// <summary>Delivers what is in flight: one frame on every client without moving the clock.</summary>
    public void Deliver()
    {
        for (int i = 0; i < 3; i++) Table.RunFrame();
    }

    /// <summary>Gives a participant these cards on every client (sorted by rank, as a dealt hand is).</summary>
    public void Rig(string name, params CardData[] cards)
    {
        var sorted = cards.OrderBy(c => c.rankCard).ToArray();
        int viewId = Seat(name).ViewId;
        foreach (var c in Live)
        {
            var copy = c.Engine!.FindByViewId(viewId);
            if (copy is null) continue;
            copy.playerData.currentCards = sorted.ToArray();
            copy.playerData.currentCombination = CardCombination.GetCombinationFromCard(sorted);
        }
    }

    public static CardData Card(eCardSuit suit, int rank) => new(suit, rank, true);

    public void Dispose() => Table.Dispose();
}

using TeenPatti.Game.Records;
using TeenPatti.Game.Table;

namespace TeenPatti.Testing.Headless;

/// <summary>
/// Watches an Andar Bahar table from its master client and checks, round by round, that every participant dealt
/// in ends the round with its money at the start plus its net: what it bet on the winning side minus what it bet
/// on the other, as the engine booked the bets.
/// </summary>
public sealed class AndarBaharAudit
{
    private readonly TableEngine _master;
    private readonly Dictionary<int, Entry> _round = new();

    public AndarBaharAudit(TableEngine master)
    {
        _master = master;
        master.AndarBaharRoundStarted += OnRoundStarted;
        master.AndarBaharBetBooked += OnBetBooked;
        master.AndarBaharRoundEnded += OnRoundEnded;
        master.PlayerRemoved += p => _round.Remove(p.ViewId);
    }

    public int RoundsChecked { get; private set; }

    /// <summary>Participants whose money or side totals did not come out as booked, over all rounds.</summary>
    public int Mismatches { get; private set; }

    /// <summary>What the first mismatch was, for the log.</summary>
    public string? FirstMismatch { get; private set; }

    private void OnRoundStarted()
    {
        _round.Clear();
        foreach (var p in _master.players)
        {
            if (!p.IsDestroyed && p.playerData.playerType == ePlayerType.PlayerStartGame)
                _round[p.ViewId] = new Entry(p.playerData.Money);
        }
    }

    private void OnBetBooked(PlayerManagerPun player, int side, int amount)
    {
        if (!_round.TryGetValue(player.ViewId, out var e)) return;
        if (side > 0) e.Andar += amount;
        else if (side < 0) e.Bahar += amount;
    }

    private void OnRoundEnded(int result)
    {
        RoundsChecked++;
        foreach (var p in _master.players)
        {
            if (p.IsDestroyed || !_round.TryGetValue(p.ViewId, out var e)) continue;
            long net = result > 0 ? e.Andar - e.Bahar : e.Bahar - e.Andar;
            var data = p.playerData;
            if (data.Money == e.MoneyAtStart + net && data.AndarBet == e.Andar && data.BaharBet == e.Bahar) continue;
            Mismatches++;
            FirstMismatch ??= $"round {RoundsChecked}: {data.NamePlayer} has {data.Money} ({data.AndarBet}/{data.BaharBet}), expected {e.MoneyAtStart + net} ({e.Andar}/{e.Bahar}) for result {result}";
        }
    }

    private sealed class Entry(int moneyAtStart)
    {
        public long MoneyAtStart { get; } = moneyAtStart;
        public long Andar { get; set; }
        public long Bahar { get; set; }
    }
}

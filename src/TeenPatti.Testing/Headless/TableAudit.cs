using TeenPatti.Game.Json;
using TeenPatti.Game.Records;
using TeenPatti.Game.Table;

namespace TeenPatti.Testing.Headless;

/// <summary>
/// Watches one table from its master client and checks the table's two invariants: chips are conserved (every
/// participant's money plus the pot, plus what leavers took away, is what the participants brought), and every
/// client's copies of the records agree with the master's.
/// </summary>
public sealed class TableAudit
{
    private readonly TableEngine _master;
    private readonly Dictionary<int, int> _brought = new();
    private long _takenAway;
    private long _opening;

    public TableAudit(TableEngine master)
    {
        _master = master;
        master.PlayerSeated += p => _brought.TryAdd(p.ViewId, p.playerData.Money);
        master.PlayerRemoved += p => _takenAway += p.playerData.Money;
        foreach (var p in master.players) _brought.TryAdd(p.ViewId, p.playerData.Money);
    }

    /// <summary>An audit from this moment on: what the table holds now counts as brought (after a master change).</summary>
    public static TableAudit StartingNow(TableEngine master)
    {
        var audit = new TableAudit(master);
        audit._opening = master.managerInfo.totalPot;
        return audit;
    }

    /// <summary>The master this audit watches.</summary>
    public TableEngine Master => _master;

    /// <summary>Everything the participants brought to the table.</summary>
    public long Brought
    {
        get
        {
            long sum = _opening;
            foreach (var m in _brought.Values) sum += m;
            return sum;
        }
    }

    /// <summary>Money at the table now, in the master's records and the pot, plus what leavers took away.</summary>
    public long Accounted
    {
        get
        {
            long sum = _takenAway + _master.managerInfo.totalPot;
            foreach (var p in _master.players)
                if (!p.IsDestroyed) sum += p.playerData.Money;
            return sum;
        }
    }

    public bool Conserved => Brought == Accounted;

    /// <summary>Who is counted how, for a report of a failed check.</summary>
    public string Explain() =>
        $"pot {_master.managerInfo.totalPot}, taken away {_takenAway}, opening {_opening}; brought "
        + string.Join(", ", _brought.Select(b => $"{b.Key}:{b.Value}")) + "; seated "
        + string.Join(", ", _master.players.Select(p => $"{p.ViewId}:{p.playerData.Money}{(p.IsDestroyed ? " destroyed" : "")}"));

    /// <summary>Records of other clients that differ from the master's copy (cards compared face up).</summary>
    public int CountDivergent(IEnumerable<TableEngine> clients)
    {
        int divergent = 0;
        foreach (var client in clients)
        {
            if (client == _master) continue;
            foreach (var p in _master.players)
            {
                if (p.IsDestroyed) continue;
                var copy = client.FindByViewId(p.ViewId);
                if (copy is null || Comparable(copy.playerData) != Comparable(p.playerData)) divergent++;
            }
        }
        return divergent;
    }

    /// <summary>Each divergent record of <see cref="CountDivergent"/>: whose copy, which seat, the fields that differ.</summary>
    public IEnumerable<string> DescribeDivergent(IEnumerable<(string Name, TableEngine Engine)> clients)
    {
        foreach (var (name, client) in clients)
        {
            if (client == _master) continue;
            foreach (var p in _master.players)
            {
                if (p.IsDestroyed) continue;
                var copy = client.FindByViewId(p.ViewId);
                if (copy is null)
                {
                    yield return $"{name} has no seat {p.ViewId} ({p.playerData.NamePlayer})";
                    continue;
                }
                var mine = System.Text.Json.Nodes.JsonNode.Parse(Comparable(p.playerData))!.AsObject();
                var theirs = System.Text.Json.Nodes.JsonNode.Parse(Comparable(copy.playerData))!.AsObject();
                var fields = mine.Where(f => !System.Text.Json.Nodes.JsonNode.DeepEquals(f.Value, theirs[f.Key]))
                    .Select(f => $"{f.Key}: master {f.Value?.ToJsonString()}, copy {theirs[f.Key]?.ToJsonString()}").ToList();
                if (fields.Count > 0) yield return $"{name}'s copy of seat {p.ViewId} ({p.playerData.NamePlayer}): " + string.Join("; ", fields);
            }
        }
    }

    /// <summary>
    /// The record as text with what legitimately differs between clients taken out: which cards a client has
    /// seen face up, and the bot decision maker's blind count, which only the master keeps.
    /// </summary>
    public static string Comparable(PlayerData record)
    {
        var copy = record.Clone();
        for (int i = 0; i < copy.currentCards.Length; i++) copy.currentCards[i].isClose = false;
        copy.BlindCount = 0;
        return WireJson.Serialize(copy);
    }
}

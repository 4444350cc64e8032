using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// The lobby's room list as it is now and as the lobby's members last heard it. Changes pile up between flushes, so
/// a burst of joins and leaves costs the lobby one update per flush. A client entering gets the list as it is now,
/// assembled from each room's bytes serialized once per change of that room, not once per client.
/// Not thread-safe: the owning lobby's lock guards it.
/// </summary>
internal sealed class RoomListing
{
    private readonly Dictionary<string, Entry> _live = new(StringComparer.Ordinal);
    private readonly SortedDictionary<long, Entry> _liveInOrder = [];
    private readonly Dictionary<string, Entry> _heard = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    // Recent changes in order, each with its number, so a returning client can be told only those after its own.
    private readonly List<(long Number, string Name)> _history = [];
    private long _nextOrder;
    private ServerFrame? _fullList;

    /// <summary>Most changes the history keeps; a client away for more than that many gets the full list.</summary>
    public const int MaxHistory = 4096;

    /// <summary>Number of the latest change; a client that heard the list as it is now heard up to it.</summary>
    public long Version { get; private set; }

    /// <summary>Lists or updates a visible room, unlists a hidden one.</summary>
    public void Set(RoomInfo info)
    {
        if (!info.IsVisible)
        {
            Unlist(info.Name);
            return;
        }

        long order;
        if (_live.TryGetValue(info.Name, out var old))
        {
            if (old.Info == info)
            {
                return;
            }

            order = old.Order;
        }
        else
        {
            // Hidden and shown again before the lobby heard of it: it keeps its place. Moving it would need a
            // removal and an append, which a client that entered in between and already has it would apply twice.
            order = _heard.TryGetValue(info.Name, out var known) ? known.Order : _nextOrder++;
        }

        var entry = new Entry(order, info, RoomWire.Serialize(info));
        _live[info.Name] = entry;
        _liveInOrder[order] = entry;
        Changed(info.Name);
    }

    public void Unlist(string name)
    {
        if (_live.Remove(name, out var entry))
        {
            _liveInOrder.Remove(entry.Order);
            Changed(name);
        }
    }

    /// <summary>The whole list as it is now, for a client entering the lobby; the next flush leaves it as it is.</summary>
    public ServerFrame FullList()
    {
        if (_fullList is null)
        {
            var infos = new RoomInfo[_liveInOrder.Count];
            var bytes = new byte[_liveInOrder.Count][];
            var i = 0;
            foreach (var entry in _liveInOrder.Values)
            {
                infos[i] = entry.Info;
                bytes[i++] = entry.Bytes;
            }

            _fullList = new ServerFrame(new RoomListUpdate(true, infos, []), RoomWire.SerializeFullRoomList(bytes));
        }

        return _fullList;
    }

    /// <summary>
    /// Ends the batch: returns what changed since the members last heard, for them all, or null when nothing they
    /// could see did (a room that came and went within one flush).
    /// </summary>
    public ServerFrame? Flush()
    {
        if (_changed.Count == 0)
        {
            return null;
        }

        var removed = new List<string>();
        var updated = new List<Entry>();
        foreach (var name in _changed)
        {
            var was = _heard.GetValueOrDefault(name);
            if (_live.TryGetValue(name, out var now))
            {
                if (was is null || was.Info != now.Info)
                {
                    updated.Add(now);
                }

                _heard[name] = now;
            }
            else if (was is not null)
            {
                removed.Add(name);
                _heard.Remove(name);
            }
        }

        _changed.Clear();
        if (updated.Count + removed.Count == 0)
        {
            return null;
        }

        // New rooms in the order they were listed, after the ones already known: where every client appends them.
        updated.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        removed.Sort(StringComparer.Ordinal);
        return new ServerFrame(new RoomListUpdate(false, updated.ConvertAll(static e => e.Info), removed));
    }

    /// <summary>
    /// What changed after change number <paramref name="version"/>, as the rooms stand now (null when nothing
    /// did); false when the history no longer reaches back that far and the client needs the full list.
    /// </summary>
    public bool ChangesSince(long version, out ServerFrame? changes)
    {
        changes = null;
        if (version > Version || (version < Version && (_history.Count == 0 || _history[0].Number > version + 1)))
        {
            return false;
        }

        var first = _history.BinarySearch((version + 1, ""), HistoryOrder.Instance);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = first < 0 ? ~first : first; i < _history.Count; i++)
        {
            names.Add(_history[i].Name);
        }

        if (names.Count == 0)
        {
            return true;
        }

        var updated = new List<Entry>();
        var removed = new List<string>();
        foreach (var name in names)
        {
            if (_live.TryGetValue(name, out var now))
            {
                updated.Add(now);
            }
            else
            {
                removed.Add(name);
            }
        }

        updated.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        removed.Sort(StringComparer.Ordinal);
        changes = new ServerFrame(new RoomListUpdate(false, updated.ConvertAll(static e => e.Info), removed));
        return true;
    }

    private void Changed(string name)
    {
        _changed.Add(name);
        _fullList = null;
        _history.Add((++Version, name));
        if (_history.Count >= 2 * MaxHistory)
        {
            // In halves, so trimming costs a constant per change.
            _history.RemoveRange(0, MaxHistory);
        }
    }

    private sealed class HistoryOrder : IComparer<(long Number, string Name)>
    {
        public static readonly HistoryOrder Instance = new();

        public int Compare((long Number, string Name) x, (long Number, string Name) y) => x.Number.CompareTo(y.Number);
    }

    private sealed record Entry(long Order, RoomInfo Info, byte[] Bytes);
}

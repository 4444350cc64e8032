using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Rooms.Server;

/// <summary>
/// The lobby's room list as it is now and as the lobby's members last heard it. Changes pile up between flushes, so
/// a burst of joins and leaves costs the lobby one update per flush, and the full list is serialized once per flush
/// however many clients enter. Not thread-safe: the owning lobby's lock guards it.
/// </summary>
internal sealed class RoomListing
{
    private readonly Dictionary<string, Entry> live = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> heard = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private long nextOrder;
    private ServerFrame? fullList;
    private ServerFrame? pending;
    private bool pendingBuilt;

    /// <summary>Lists or updates a visible room, unlists a hidden one.</summary>
    public void Set(RoomInfo info)
    {
        if (!info.IsVisible)
        {
            Unlist(info.Name);
            return;
        }

        if (live.TryGetValue(info.Name, out var old))
        {
            if (old.Info == info)
            {
                return;
            }

            live[info.Name] = old with { Info = info };
        }
        else
        {
            // Hidden and shown again before the lobby heard of it: it keeps its place. Moving it would need a
            // removal and an append, which a client that entered in between and already has it would apply twice.
            live[info.Name] = new Entry(heard.TryGetValue(info.Name, out var known) ? known.Order : nextOrder++, info);
        }

        Changed(info.Name);
    }

    public void Unlist(string name)
    {
        if (live.Remove(name))
        {
            Changed(name);
        }
    }

    /// <summary>The list as members last heard it; a client entering gets this, then <see cref="Pending"/>.</summary>
    public ServerFrame FullList() => fullList ??= new ServerFrame(new RoomListUpdate(true, Sorted(heard.Values), []));

    /// <summary>What changed since the members last heard, or null when nothing they could see did.</summary>
    public ServerFrame? Pending()
    {
        if (!pendingBuilt)
        {
            pendingBuilt = true;
            var removed = new List<string>();
            var updated = new List<Entry>();
            foreach (var name in changed)
            {
                var was = heard.GetValueOrDefault(name);
                if (!live.TryGetValue(name, out var now))
                {
                    if (was is not null)
                    {
                        removed.Add(name);
                    }
                }
                else if (was is null || was.Info != now.Info)
                {
                    updated.Add(now);
                }
            }

            removed.Sort(StringComparer.Ordinal);
            pending = updated.Count + removed.Count == 0 ? null : new ServerFrame(new RoomListUpdate(false, Sorted(updated), removed));
        }

        return pending;
    }

    /// <summary>Ends the batch: returns the update for the lobby's members, or null when nothing they could see changed.</summary>
    public ServerFrame? Flush()
    {
        if (changed.Count == 0)
        {
            return null;
        }

        var update = Pending();
        foreach (var name in changed)
        {
            if (live.TryGetValue(name, out var now))
            {
                heard[name] = now;
            }
            else
            {
                heard.Remove(name);
            }
        }

        changed.Clear();
        ForgetPending();
        fullList = null;
        return update;
    }

    private void Changed(string name)
    {
        changed.Add(name);
        ForgetPending();
    }

    private void ForgetPending()
    {
        pending = null;
        pendingBuilt = false;
    }

    private static RoomInfo[] Sorted(IEnumerable<Entry> entries)
    {
        var array = entries.ToArray();
        Array.Sort(array, static (a, b) => a.Order.CompareTo(b.Order));
        return Array.ConvertAll(array, static e => e.Info);
    }

    private sealed record Entry(long Order, RoomInfo Info);
}

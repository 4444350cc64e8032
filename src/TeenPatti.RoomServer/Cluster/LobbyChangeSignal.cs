using System.Collections.Concurrent;

namespace TeenPatti.RoomServer.Cluster;

/// <summary>
/// Wakes the lobby sync of a game version when a room of this node changes there; any number of changes before
/// it wakes are one wake-up. Raised under the core's locks, so raising only sets a flag.
/// </summary>
public sealed class LobbyChangeSignal
{
    private readonly ConcurrentDictionary<string, SemaphoreSlim> _versions = new(StringComparer.Ordinal);

    public void Raise(string gameVersion)
    {
        var signal = Of(gameVersion);
        if (signal.CurrentCount == 0)
        {
            try { signal.Release(); }
            catch (SemaphoreFullException) { }
        }
    }

    /// <summary>Waits for a change of that version, at most <paramref name="limit"/>; true when one came.</summary>
    public Task<bool> WaitAsync(string gameVersion, TimeSpan limit, CancellationToken cancel) =>
        Of(gameVersion).WaitAsync(limit, cancel);

    private SemaphoreSlim Of(string gameVersion) => _versions.GetOrAdd(gameVersion, _ => new SemaphoreSlim(0, 1));
}

namespace TeenPatti.Rooms.Protocol;

/// <summary>
/// Picks fresh view ids in one actor's range without asking the service: ids cycle through the range and skip
/// those in use, so a freed id comes back only after the others.
/// </summary>
public sealed class ViewIdAllocator
{
    private int _nextSlot = 1;

    /// <summary>Starts again from the first id of the range (a new room).</summary>
    public void Reset() => _nextSlot = 1;

    /// <summary>The next id of <paramref name="actor"/>'s range that <paramref name="inUse"/> does not hold; 0 when every id is taken.</summary>
    public int Next(int actor, Func<int, bool> inUse)
    {
        for (var tries = 0; tries < ViewIds.PerActor - 1; tries++)
        {
            var slot = _nextSlot;
            _nextSlot = _nextSlot == ViewIds.PerActor - 1 ? 1 : _nextSlot + 1;
            var viewId = (actor * ViewIds.PerActor) + slot;
            if (!inUse(viewId))
            {
                return viewId;
            }
        }

        return 0;
    }
}

namespace TeenPatti.Game.Table;

/// <summary>What the turn holder asked for in his turn.</summary>
public enum TurnCall
{
    /// <summary>Nothing yet: his turn runs.</summary>
    None,
    /// <summary>A chaal.</summary>
    Chaal,
    /// <summary>A side show, or the show with two players left.</summary>
    Show,
}

/// <summary>
/// What this client saw of the turn under way, from calls every client gets. A master that vanishes takes its
/// routines with it; its heir finishes the turn from this record: a chaal nobody booked, a show nobody decided, a
/// side show whose answer went to the old master.
/// </summary>
public sealed class TurnRecord
{
    /// <summary>View id of the player whose turn started last; 0 between hands.</summary>
    public int HolderViewId { get; private set; }

    /// <summary>What the holder asked for.</summary>
    public TurnCall Call { get; internal set; }

    /// <summary>The holder's stake for his call reached this client: the master booked the call.</summary>
    public bool Paid { get; internal set; }

    /// <summary>View id of the player asked for a side show; 0 when nobody was asked.</summary>
    public int AskedViewId { get; internal set; }

    /// <summary>The asked player accepted: the two hands were shown to each other.</summary>
    public bool Accepted { get; internal set; }

    /// <summary>A turn began for this player.</summary>
    internal void Start(int holderViewId)
    {
        HolderViewId = holderViewId;
        Call = TurnCall.None;
        Paid = false;
        AskedViewId = 0;
        Accepted = false;
    }

    /// <summary>No turn under way (a hand starts or ends).</summary>
    internal void Clear() => Start(0);

    /// <summary>The call came from the turn holder.</summary>
    internal bool IsHolder(PlayerManagerPun player) => player.ViewId == HolderViewId && HolderViewId != 0;
}

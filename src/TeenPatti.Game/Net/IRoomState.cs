namespace TeenPatti.Game.Net;

/// <summary>What the table reads of the room, on one client; nothing here sends.</summary>
public interface IRoomState
{
    int LocalActor { get; }
    int MasterActor { get; }
    bool IsMasterClient { get; }
    bool InRoom { get; }
    string RoomName { get; }
    int MaxPlayers { get; }

    /// <summary>Actor numbers of everybody in the room, in join order.</summary>
    IReadOnlyList<int> Actors { get; }

    /// <summary>The owning actor of a networked object, or 0 when there is no such object.</summary>
    int OwnerOf(int viewId);

    /// <summary>
    /// Nothing has come from the room service for longer than a live link stays quiet: the link may be dead without
    /// having closed, so this client decides nothing for the table until it hears the service again.
    /// </summary>
    bool LinkSilent => false;
}

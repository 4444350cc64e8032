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
}

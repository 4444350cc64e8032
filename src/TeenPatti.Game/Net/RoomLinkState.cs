namespace TeenPatti.Game.Net;

/// <summary>The read side of a room link: what the engine may know of the room, without a way to send.</summary>
public sealed class RoomLinkState : IRoomState
{
    private readonly IRoomLink _link;

    public RoomLinkState(IRoomLink link) => _link = link;

    public int LocalActor => _link.LocalActor;
    public int MasterActor => _link.MasterActor;
    public bool IsMasterClient => _link.IsMasterClient;
    public bool InRoom => _link.InRoom;
    public string RoomName => _link.RoomName;
    public int MaxPlayers => _link.MaxPlayers;
    public IReadOnlyList<int> Actors => _link.Actors;
    public int OwnerOf(int viewId) => _link.OwnerOf(viewId);
    public bool LinkSilent => _link.LinkSilent;
}

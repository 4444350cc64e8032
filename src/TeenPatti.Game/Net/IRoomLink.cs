using TeenPatti.Rooms.Protocol;
namespace TeenPatti.Game.Net;

/// <summary>
/// What the table needs from the room service, on one client. The room client's adapter implements it and feeds
/// the service's reports to <see cref="IRoomEvents"/>.
/// </summary>
public interface IRoomLink : IRoomState
{
    /// <summary>Sends a call to the object's copies. Arguments are ints and strings only.</summary>
    void Rpc(int viewId, string method, RpcTarget target, params RpcArg[] args);

    /// <summary>
    /// Sends a call that needs the master's authority, stamped with the master term this client holds: the service
    /// drops it when the table has passed to another master meanwhile.
    /// </summary>
    void RpcAsMaster(int viewId, string method, RpcTarget target, params RpcArg[] args) => Rpc(viewId, method, target, args);

    /// <summary>Creates a networked object on every client; the creation report runs here before this returns.</summary>
    int Instantiate(string template);

    void Destroy(int viewId);
    void SetMasterClient(int actor);
    /// <summary>Opens and shows the room, or closes and hides it; <paramref name="seatsTaken"/> places are held by bots, which the room counts as taken.</summary>
    void SetRoomOpen(bool open, bool visible, int seatsTaken);
    void LeaveRoom();
}

using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Game.Table;

/// <summary>
/// What the table engine sends out: remote calls and room operations. A call to all clients runs its receiver on
/// this client inside <see cref="Send"/>, and a creation report inside <see cref="Instantiate"/>, as the room
/// service does.
/// </summary>
public interface ITableOutput
{
    void Send(int viewId, RemoteCall call, RpcArg[] args);

    /// <summary>Creates a networked object; returns its view id, or 0 when it could not be made.</summary>
    int Instantiate(string template);

    void Destroy(int viewId);
    void SetMasterClient(int actor);
    /// <summary>Opens and shows the room, or closes and hides it; <paramref name="seatsTaken"/> places are held by bots, which the room counts as taken.</summary>
    void SetRoomOpen(bool open, bool visible, int seatsTaken);
    void LeaveRoom();
}

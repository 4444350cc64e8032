namespace TeenPatti.Rooms.Client;

/// <summary>What a networked object or scene view gives the client to receive remote calls on its view.</summary>
public interface IRpcReceiver
{
    /// <summary>Handles a call on this view, on the game thread inside <see cref="RoomClient.Service"/>; the receiver checks that <see cref="RpcCall.Sender"/> may send it and drops the call otherwise.</summary>
    void OnRpc(RpcCall call);
}

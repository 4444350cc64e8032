namespace TeenPatti.Rooms.Client;

/// <summary>What a networked object or scene view gives the client to receive remote calls on its view.</summary>
public interface IRpcReceiver
{
    void OnRpc(RpcCall call);
}

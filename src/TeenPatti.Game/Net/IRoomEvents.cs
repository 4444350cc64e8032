using TeenPatti.Rooms.Protocol;
namespace TeenPatti.Game.Net;

/// <summary>The room service's reports, as the table consumes them on the game thread.</summary>
public interface IRoomEvents
{
    void OnObjectCreated(int viewId, int ownerActor, string template);
    void OnObjectDestroyed(int viewId);
    void OnRpc(int viewId, string method, int senderActor, IReadOnlyList<RpcArg> args);
    void OnMasterClientSwitched(int newMasterActor);
    void OnPlayerLeft(int actor);
    void OnLeftRoom();
    void OnDisconnected();
}

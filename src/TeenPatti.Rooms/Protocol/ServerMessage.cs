using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Every message the room service sends to a client. The union keys are the wire tags: never reuse one.</summary>
[Union(0, typeof(ConnectAccepted))]
[Union(1, typeof(ConnectRejected))]
[Union(2, typeof(LobbyJoined))]
[Union(3, typeof(RoomListUpdate))]
[Union(4, typeof(RoomCreated))]
[Union(5, typeof(CreateRoomFailed))]
[Union(6, typeof(RoomJoined))]
[Union(7, typeof(JoinRoomFailed))]
[Union(8, typeof(LeftRoom))]
[Union(9, typeof(PlayerEntered))]
[Union(10, typeof(PlayerLeft))]
[Union(11, typeof(MasterClientSwitched))]
[Union(12, typeof(RpcEvent))]
[Union(13, typeof(ObjectInstantiated))]
[Union(14, typeof(ObjectDestroyed))]
[Union(15, typeof(RoomFlagsChanged))]
[Union(16, typeof(OperationFailed))]
[Union(17, typeof(KeepAliveAck))]
[Union(18, typeof(Goodbye))]
[Union(40, typeof(VideoTicketGranted))]
[Union(50, typeof(RoomElsewhere))]
[Union(30, typeof(RejoinTicket))]
[Union(31, typeof(PlayerAway))]
[Union(32, typeof(PlayerReturned))]
[Union(60, typeof(RoomFate))]
public abstract record ServerMessage;

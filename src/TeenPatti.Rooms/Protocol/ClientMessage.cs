using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Every message a client sends to the room service. The union keys are the wire tags: never reuse one.</summary>
[Union(0, typeof(ConnectRequest))]
[Union(1, typeof(JoinLobbyRequest))]
[Union(2, typeof(CreateRoomRequest))]
[Union(3, typeof(JoinRoomRequest))]
[Union(4, typeof(LeaveRoomRequest))]
[Union(5, typeof(RpcRequest))]
[Union(6, typeof(InstantiateRequest))]
[Union(7, typeof(DestroyRequest))]
[Union(8, typeof(SetMasterClientRequest))]
[Union(9, typeof(SetRoomFlagsRequest))]
[Union(10, typeof(KeepAlive))]
[Union(40, typeof(VideoTicketRequest))]
[Union(30, typeof(RejoinRoomRequest))]
[Union(60, typeof(RoomFateRequest))]
public abstract record ClientMessage;

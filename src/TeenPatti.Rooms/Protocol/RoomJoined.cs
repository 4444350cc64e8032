using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The client is in the room: who is there, who is master, and every networked object that exists, in creation order.</summary>
[MessagePackObject]
public sealed record RoomJoined(
    [property: Key(0)] RoomInfo Room,
    [property: Key(1)] RoomOptions Options,
    [property: Key(2)] int LocalActor,
    [property: Key(3)] int MasterActor,
    [property: Key(4)] IReadOnlyList<ActorInfo> Players,
    [property: Key(5)] IReadOnlyList<NetworkObjectInfo> Objects) : ServerMessage;

using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The client is in the room: who is there, who is master, and every networked object that exists, in creation order.</summary>
/// <param name="Room">The room as the lobby would list it.</param>
/// <param name="Options">The options it was created with.</param>
/// <param name="LocalActor">This client's actor number.</param>
/// <param name="MasterActor">The master client's actor number.</param>
/// <param name="Players">Every actor in the room, this client included.</param>
/// <param name="Objects">Every networked object of the room, in creation order.</param>
/// <param name="MasterTerm">The room's current master term (see <see cref="MasterClientSwitched.Term"/>).</param>
[MessagePackObject]
public sealed record RoomJoined(
    [property: Key(0)] RoomInfo Room,
    [property: Key(1)] RoomOptions Options,
    [property: Key(2)] int LocalActor,
    [property: Key(3)] int MasterActor,
    [property: Key(4)] IReadOnlyList<ActorInfo> Players,
    [property: Key(5)] IReadOnlyList<NetworkObjectInfo> Objects,
    [property: Key(6)] int MasterTerm = 0) : ServerMessage;

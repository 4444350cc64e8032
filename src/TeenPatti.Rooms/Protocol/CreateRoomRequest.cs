using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Create a room and join it as its first actor and master client.</summary>
/// <param name="Name">Name of the new room, unique in the version's lobby (see <see cref="RoomNames"/>).</param>
/// <param name="Options">Capacity, visibility and times to live of the room.</param>
/// <param name="AutoCleanUp">Remove this client's networked objects when it leaves the room.</param>
[MessagePackObject]
public sealed record CreateRoomRequest(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomOptions Options,
    [property: Key(2)] bool AutoCleanUp) : ClientMessage;

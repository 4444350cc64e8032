using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Join an existing room by name.</summary>
/// <param name="Name">Name of the room, as listed in the lobby.</param>
/// <param name="AutoCleanUp">Remove this client's networked objects when it leaves the room.</param>
[MessagePackObject]
public sealed record JoinRoomRequest(
    [property: Key(0)] string Name,
    [property: Key(1)] bool AutoCleanUp) : ClientMessage;

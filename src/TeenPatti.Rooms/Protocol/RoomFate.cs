using MessagePack;

namespace TeenPatti.Rooms.Protocol;

/// <summary>The answer to a <see cref="RoomFateRequest"/>.</summary>
/// <param name="Name">Name of the room asked about.</param>
/// <param name="Reason">
/// <see cref="RoomError.RoomLost"/>: the run of the service that held the room is gone, and the room with it, so
/// nothing went on in it; <see cref="RoomError.None"/>: the room is still held; <see cref="RoomError.NotFound"/>:
/// the run that held it lives and the room closed as rooms do. Anything else: the service could not tell now.
/// </param>
[MessagePackObject]
public sealed record RoomFate(
    [property: Key(0)] string Name,
    [property: Key(1)] RoomError Reason) : ServerMessage;

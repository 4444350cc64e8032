namespace TeenPatti.Rooms.Client;

/// <summary>An actor in the current room, as this client knows it.</summary>
/// <param name="ActorNumber">The actor's number in the room, from 1, never reused there.</param>
/// <param name="Nickname">The name it connected with.</param>
/// <param name="IsMasterClient">Whether it held the master role when this record was made.</param>
/// <param name="IsLocal">Whether it is this client.</param>
public sealed record RoomPlayer(int ActorNumber, string Nickname, bool IsMasterClient, bool IsLocal);

namespace TeenPatti.Rooms.Client;

/// <summary>An actor in the current room, as this client knows it.</summary>
public sealed record RoomPlayer(int ActorNumber, string Nickname, bool IsMasterClient, bool IsLocal);

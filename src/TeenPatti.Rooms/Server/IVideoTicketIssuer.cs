namespace TeenPatti.Rooms.Server;

/// <summary>Signs tickets to a room's video channel for an actor of that room.</summary>
public interface IVideoTicketIssuer
{
    /// <summary>A ticket for <paramref name="actor"/> of room <paramref name="room"/> in the lobby of <paramref name="gameVersion"/>.</summary>
    string Issue(string gameVersion, string room, int actor);
}

using System.Globalization;
using TeenPatti.Rooms.Protocol;

namespace TeenPatti.Client.Lobby;

/// <summary>What the game tells the player when the room service is not reached, or turns the connect away.</summary>
public static class ConnectionTexts
{
    /// <summary>The connection-lost panel's line while the next attempt waits <paramref name="seconds"/>.</summary>
    public static string Retrying(DisconnectCause cause, int seconds)
    {
        string wait = ", retrying in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        return cause switch
        {
            // The other game holds the place until it closes, or until the server notices a crashed one is gone.
            DisconnectCause.AlreadyConnected => "You are already playing in another window" + wait,
            _ => "Connection lost" + wait,
        };
    }

    /// <summary>The launch screen's line when the room service refused the name the player chose.</summary>
    public static string NameTaken(string name) => "The name " + name + " is already at the table: choose another";
}
